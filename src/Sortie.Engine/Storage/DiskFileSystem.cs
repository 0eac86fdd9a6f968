/*
 * Implements IFileSystem by passing each call to System.IO, whose exceptions reach the caller.
 */
namespace Sortie.Engine.Storage;

/// <summary>The real disk.</summary>
internal sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public long Length(string path) => new FileInfo(path).Length;

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// Empties an existing file; the caller must dispose the stream, which keeps others from
    /// opening the file meanwhile.
    /// </summary>
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void FlushToDisk(Stream stream)
    {
        // A plain Flush only hands the data to the operating system; this overload also asks for
        // its buffers to be written out.
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);
}
