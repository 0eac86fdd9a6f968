namespace Sortie.Engine.Storage;

/// <summary>
/// The few file operations saved settings need, one call per step, so a test can stand in for
/// the disk and stop a write between any two of them.
/// </summary>
internal interface IFileSystem
{
    void CreateDirectory(string path);

    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>The length of an existing file in bytes.</summary>
    long Length(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates a file for writing.</summary>
    Stream Create(string path);

    /// <summary>Forces what was written to <paramref name="stream"/> onto the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames in one step, replacing <paramref name="to"/> when <paramref name="overwrite"/> is set.</summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);
}
