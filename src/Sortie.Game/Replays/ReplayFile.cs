using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Sortie.Engine.Storage;

namespace Sortie.Game.Replays;

/// <summary>
/// The replay file: "SORTIERP", the format version, the length of the compressed run, the run, and
/// a SHA-256 of all that. A file of another format version, cut short, edited or damaged is refused
/// with one line saying which; nothing in it names a place to write.
/// </summary>
public static class ReplayFile
{
    /// <summary>Bumped whenever what a run holds, or how a playback uses it, changes.</summary>
    public const int FormatVersion = 1;

    public const string Extension = ".replay";

    /// <summary>The largest file read: far above an hour of input.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    // The run unpacked; a small file that claims to unpack to more is refused.
    private const int MaxRunBytes = 64 * 1024 * 1024;
    private static readonly byte[] Magic = "SORTIERP"u8.ToArray();
    private const int HeaderBytes = 8 + 4 + 4;
    private const int HashBytes = 32;

    public static byte[] ToBytes(ReplayRun run)
    {
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
            run.Write(w);
        var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes(FormatVersion));
        file.Write(BitConverter.GetBytes((int)packed.Length));
        packed.Position = 0;
        packed.CopyTo(file);
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    /// <summary>Writes <paramref name="run"/> to <paramref name="path"/> in one step; an IO error leaves any older file whole.</summary>
    public static void Write(string path, ReplayRun run) => AtomicFile.Write(path, ToBytes(run));

    /// <summary>Reads the replay at <paramref name="path"/>, or throws <see cref="ReplayRefusedException"/> saying why not.</summary>
    public static ReplayRun Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefusedException($"Replay {path}: there is no such file");
            if (info.Length > MaxFileBytes) throw new ReplayRefusedException($"Replay {path}: {info.Length} bytes is larger than any replay ({MaxFileBytes} at most)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"Replay {path}: cannot be read ({e.Message})");
        }
        return FromBytes(bytes, path);
    }

    public static ReplayRun FromBytes(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayRefusedException($"Replay {name}: not a replay file");
        if (bytes.Length < HeaderBytes)
            throw new ReplayRefusedException($"Replay {name}: cut short ({bytes.Length} bytes)");
        int version = BitConverter.ToInt32(bytes[8..12]);
        if (version != FormatVersion)
            throw new ReplayRefusedException($"Replay {name}: made in replay format {version}; this game plays format {FormatVersion}");
        int length = BitConverter.ToInt32(bytes[12..16]);
        long whole = (long)HeaderBytes + length + HashBytes;
        if (length < 0 || bytes.Length < whole)
            throw new ReplayRefusedException($"Replay {name}: cut short ({bytes.Length} of {Math.Max(whole, HeaderBytes + HashBytes)} bytes)");
        if (bytes.Length > whole)
            throw new ReplayRefusedException($"Replay {name}: {bytes.Length - whole} bytes follow its end (it was changed)");
        var signed = bytes[..(HeaderBytes + length)];
        if (!SHA256.HashData(signed).AsSpan().SequenceEqual(bytes[(HeaderBytes + length)..]))
            throw new ReplayRefusedException($"Replay {name}: changed since it was written (its checksum does not match)");
        try
        {
            using var packed = new MemoryStream(signed[HeaderBytes..].ToArray(), writable: false);
            using var deflate = new DeflateStream(packed, CompressionMode.Decompress);
            using var bounded = new BoundedStream(deflate, MaxRunBytes);
            using var r = new BinaryReader(bounded, Encoding.UTF8);
            return ReplayRun.Read(r);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or DecoderFallbackException or FormatException)
        {
            throw new ReplayRefusedException($"Replay {name}: damaged ({e.Message.TrimEnd('.')})");
        }
    }

    // Reads at most a given number of bytes from the stream under it, then fails as damaged data.
    private sealed class BoundedStream(Stream inner, long limit) : Stream
    {
        private long read;

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            read += n;
            if (read > limit) throw new InvalidDataException($"it unpacks to more than {limit} bytes");
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
