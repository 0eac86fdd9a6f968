using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

/// <summary>Stands in for a process killed or a machine switched off in the middle of a step.</summary>
internal sealed class SimulatedCrash : Exception;

/// <summary>
/// A disk in memory that knows what has really reached the platter: written bytes stay in the
/// cache until flushed, and <see cref="PowerLoss"/> throws the cache away. Names (create, rename,
/// delete) reach the disk at once, as on a journaling file system. Every step is counted so a
/// test can crash or fail at any one of them.
/// </summary>
internal sealed class FakeFileSystem : IFileSystem
{
    private sealed class Entry
    {
        public byte[] OnDisk = [];
        public byte[] Cached = [];
    }

    private sealed class FakeStream(FakeFileSystem fs, Entry entry) : MemoryStream
    {
        public Entry Entry { get; } = entry;

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A crash or a full disk mid-write leaves half the bytes behind.
            int half = count / 2;
            base.Write(buffer, offset, half);
            Entry.Cached = ToArray();
            fs.Step("write");
            base.Write(buffer, offset + half, count - half);
            Entry.Cached = ToArray();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) fs.Step("close");
            base.Dispose(disposing);
        }
    }

    private readonly Dictionary<string, Entry> files = new();
    private readonly HashSet<string> folders = new();

    /// <summary>Steps taken so far.</summary>
    public int Steps { get; private set; }

    /// <summary>The step (counted from 1) that throws <see cref="SimulatedCrash"/>.</summary>
    public int CrashAt { get; set; } = int.MaxValue;

    /// <summary>The step that throws an <see cref="IOException"/>, as a full disk does.</summary>
    public int FailAt { get; set; } = int.MaxValue;

    /// <summary>Name of the last step taken.</summary>
    public string LastStep { get; private set; } = "";

    /// <summary>Name of the step that threw the <see cref="IOException"/>.</summary>
    public string? FailedStep { get; private set; }

    public Func<string, Exception?> CreateDirectoryFault { get; set; } = _ => null;

    public Func<string, Exception?> ReadFault { get; set; } = _ => null;

    private void Step(string name)
    {
        Steps++;
        LastStep = name;
        if (Steps == CrashAt) throw new SimulatedCrash();
        if (Steps == FailAt)
        {
            FailedStep = name;
            throw new IOException($"No space left on device ({name})");
        }
    }

    /// <summary>Everything not flushed is gone; the disk is whole again.</summary>
    public void PowerLoss()
    {
        foreach (var e in files.Values) e.Cached = e.OnDisk;
        CrashAt = FailAt = int.MaxValue;
    }

    public void Put(string path, byte[] content) => files[path] = new Entry { OnDisk = content, Cached = content };

    public byte[] Get(string path) => files[path].Cached;

    public IEnumerable<string> Names => files.Keys;

    public void CreateDirectory(string path)
    {
        if (CreateDirectoryFault(path) is { } e) throw e;
        folders.Add(path);
    }

    public bool FileExists(string path) => files.ContainsKey(path);

    public bool DirectoryExists(string path) => folders.Contains(path);

    public long Length(string path) => files.TryGetValue(path, out var entry) ? entry.Cached.Length : throw new FileNotFoundException(path);

    public byte[] ReadAllBytes(string path)
    {
        if (ReadFault(path) is { } e) throw e;
        return files.TryGetValue(path, out var entry) ? entry.Cached : throw new FileNotFoundException(path);
    }

    public Stream Create(string path)
    {
        Step("create");
        var entry = new Entry();
        files[path] = entry;
        return new FakeStream(this, entry);
    }

    public void FlushToDisk(Stream stream)
    {
        Step("flush");
        var entry = ((FakeStream)stream).Entry;
        entry.OnDisk = entry.Cached;
    }

    public void Move(string from, string to, bool overwrite)
    {
        Step("move");
        if (!overwrite && files.ContainsKey(to)) throw new IOException($"{to} exists");
        files[to] = files[from];
        files.Remove(from);
    }

    public void Delete(string path)
    {
        Step("delete");
        files.Remove(path);
    }
}
