using System.Text;
using Sortie.Engine.Core;

namespace Sortie.Engine.Net;

/// <summary>
/// One download started by <see cref="WebClient"/>. It runs on a worker; the main thread polls
/// <see cref="IsDone"/> (or a routine yields it) and then reads <see cref="Error"/> and the body.
/// The body is in memory, or, for a download to a file, in a temporary file that
/// <see cref="CommitTo"/> renames into place, so a half download never stands where a whole one
/// should. <see cref="Dispose"/> releases it and removes a temporary file nobody claimed.
/// </summary>
public sealed class WebDownload : IAsyncOperation, IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private long received;
    private long expected = -1;
    private int done;
    private int disposed;
    private byte[] bytes = [];
    private string? text;

    internal WebDownload(string url, string? tempFile)
    {
        Url = url;
        TempFile = tempFile;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    public bool IsDone => Volatile.Read(ref done) != 0;

    /// <summary>0..1 of the announced length while it runs; 1 once it finished without error.</summary>
    public float Progress
    {
        get
        {
            if (IsDone) return Error.Length == 0 ? 1f : 0f;
            long total = Volatile.Read(ref expected);
            return total > 0 ? Math.Clamp(Volatile.Read(ref received) / (float)total, 0f, 0.99f) : 0f;
        }
    }

    /// <summary>Empty while running and on success; otherwise why it failed. Read once <see cref="IsDone"/>.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status of the last response; 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body, for a download to memory; empty until done, on failure, or for a download to a file.</summary>
    public byte[] Bytes => IsDone ? bytes : [];

    /// <summary>The body as text (UTF-8 unless a byte order mark says otherwise).</summary>
    public string Text => text ??= IsDone ? Decode(bytes) : "";

    /// <summary>Where a download to a file keeps its body until <see cref="CommitTo"/>; null for one to memory.</summary>
    internal string? TempFile { get; private set; }

    internal CancellationToken Cancellation => cancel.Token;

    /// <summary>
    /// Moves the finished body of a download to a file to <paramref name="path"/>, replacing what is
    /// there, by a rename within the same folder where possible. Throws <see cref="IOException"/>
    /// (and the like) when it cannot.
    /// </summary>
    public void CommitTo(string path)
    {
        if (!IsDone || Error.Length > 0 || TempFile is null)
            throw new InvalidOperationException($"No finished file download of {Url} to commit");
        File.Move(TempFile, path, overwrite: true);
        TempFile = null;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        if (Interlocked.CompareExchange(ref done, 0, 0) == 0) cancel.Cancel();
        // Now, not when the worker notices: the process may be ending. The worker removes it again if it wrote on.
        DeleteTemp(keepName: true);
    }

    internal void Report(long count, long total)
    {
        Volatile.Write(ref expected, total);
        Volatile.Write(ref received, count);
    }

    internal void Finish(int status, byte[]? body, string error)
    {
        StatusCode = status;
        Error = error;
        bytes = error.Length == 0 && body is not null ? body : [];
        if (error.Length > 0) DeleteTemp();
        Interlocked.Exchange(ref done, 1);
        // Released while it ran: nobody will commit the file.
        if (Interlocked.CompareExchange(ref disposed, 0, 0) != 0) DeleteTemp();
    }

    private void DeleteTemp(bool keepName = false)
    {
        var temp = TempFile;
        if (temp is null) return;
        if (!keepName) TempFile = null;
        try { File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Decode(byte[] body)
    {
        if (body.Length == 0) return "";
        using var reader = new StreamReader(new MemoryStream(body), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
