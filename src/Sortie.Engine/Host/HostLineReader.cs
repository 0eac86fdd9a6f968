using System.Text;

namespace Sortie.Engine.Host;

/// <summary>
/// Cuts a byte stream into protocol lines. A line over <see cref="HostLine.MaxBytes"/> is skipped
/// up to its line feed and reported, so a runaway peer costs bounded memory. One reader thread only.
/// </summary>
internal sealed class HostLineReader
{
    internal enum Result { Line, Bad, End }

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Stream stream;
    private readonly byte[] chunk = new byte[4096];
    private int chunkStart;
    private int chunkEnd;
    private byte[] line = new byte[256];
    private int lineLength;
    private bool overlong;

    public HostLineReader(Stream stream) => this.stream = stream;

    /// <summary>Blocks for the next line; End when the stream closes (a partial last line is dropped).</summary>
    public Result Next(out string text)
    {
        while (true)
        {
            if (chunkStart == chunkEnd)
            {
                chunkStart = 0;
                chunkEnd = stream.Read(chunk, 0, chunk.Length);
                if (chunkEnd <= 0)
                {
                    chunkEnd = 0;
                    text = "";
                    return Result.End;
                }
            }
            int newline = Array.IndexOf(chunk, (byte)'\n', chunkStart, chunkEnd - chunkStart);
            int end = newline < 0 ? chunkEnd : newline;
            Append(chunkStart, end - chunkStart);
            chunkStart = newline < 0 ? chunkEnd : newline + 1;
            if (newline >= 0)
                return Finish(out text);
        }
    }

    private void Append(int start, int count)
    {
        if (overlong || count == 0) return;
        // One byte of slack for a carriage return that the line feed will strip.
        if (lineLength + count > HostLine.MaxBytes + 1)
        {
            overlong = true;
            return;
        }
        if (lineLength + count > line.Length)
            Array.Resize(ref line, Math.Max(line.Length * 2, lineLength + count));
        Buffer.BlockCopy(chunk, start, line, lineLength, count);
        lineLength += count;
    }

    private Result Finish(out string text)
    {
        int length = lineLength;
        bool tooLong = overlong;
        lineLength = 0;
        overlong = false;
        if (length > 0 && line[length - 1] == (byte)'\r') length--;
        if (tooLong || length > HostLine.MaxBytes)
        {
            text = $"line longer than {HostLine.MaxBytes} bytes";
            return Result.Bad;
        }
        try
        {
            text = strictUtf8.GetString(line, 0, length);
            return Result.Line;
        }
        catch (DecoderFallbackException)
        {
            text = "not valid UTF-8";
            return Result.Bad;
        }
    }
}
