/*
 * Checks the tab-separated line format both ways and the byte reader that cuts a stream into such
 * lines. The first tests turn fields into text and back, and pin the exact reason given for
 * malformed text. The reader test feeds one stream holding good, overlong, badly encoded and
 * unfinished lines, and reads the results in stream order.
 */
using System.Text;
using Sortie.Engine.Host;

namespace Sortie.Engine.Tests.Host;

public class HostLineTests
{
    [Theory]
    [InlineData(new[] { "call", "1", "invoke", "plain" }, "call\t1\tinvoke\tplain")]
    [InlineData(new[] { "call", "1", "invoke", "two\nlines\r\n" }, "call\t1\tinvoke\ttwo\\nlines\\r\\n")]
    [InlineData(new[] { "send", "a\tb", @"c:\path\" }, "send\ta\\tb\tc:\\\\path\\\\")]
    [InlineData(new[] { "x", "", "" }, "x\t\t")]
    [InlineData(new[] { "x", "汉字 ünï" }, "x\t汉字 ünï")]
    public void EncodesExactlyAndParsesBack(string[] fields, string expected)
    {
        Assert.Equal(expected, HostLine.Encode(fields));
        Assert.True(HostLine.TryParse(expected, out var line, out var error), error);
        Assert.Equal(fields, line.Fields);
    }

    [Fact]
    public void NullFieldIsEmpty() => Assert.Equal("call\t\tx", HostLine.Encode("call", null, "x"));

    /// <summary>
    /// Fields count from 1 with the verb as field 1, so a fault in the text after the first tab is
    /// reported as field 2.
    /// </summary>
    [Theory]
    [InlineData("", "empty line")]
    [InlineData("\tx", "no verb")]
    [InlineData("send\ta\\q", "field 2: unknown escape \\q")]
    [InlineData("send\ta\\", "field 2: backslash at the end")]
    [InlineData("send\ta\rb", "field 2: raw line break")]
    public void RejectsBrokenLines(string text, string reason)
    {
        Assert.False(HostLine.TryParse(text, out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void ReaderSplitsLinesStripsCarriageReturnAndSkipsBadOnes()
    {
        var bytes = new List<byte>();
        bytes.AddRange(Encoding.UTF8.GetBytes("one\r\n"));
        // Ten bytes over the limit gives one Bad result, and the next read must start at the y
        // line, not inside the leftover x characters.
        bytes.AddRange(Encoding.UTF8.GetBytes(new string('x', HostLine.MaxBytes + 10) + "\n"));
        // Exactly MaxBytes is still accepted; the line feed does not count.
        bytes.AddRange(Encoding.UTF8.GetBytes(new string('y', HostLine.MaxBytes) + "\n"));
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it.
        bytes.AddRange([0x61, 0xC3, 0x28, (byte)'\n']);
        // The empty line comes back as a Line, since refusing it is left to TryParse. The
        // unterminated "partial" is never delivered.
        bytes.AddRange(Encoding.UTF8.GetBytes("\nlast\npartial"));
        var reader = new HostLineReader(new MemoryStream(bytes.ToArray()));

        Assert.Equal((HostLineReader.Result.Line, "one"), Next(reader));
        Assert.Equal((HostLineReader.Result.Bad, $"line longer than {HostLine.MaxBytes} bytes"), Next(reader));
        Assert.Equal((HostLineReader.Result.Line, new string('y', HostLine.MaxBytes)), Next(reader));
        Assert.Equal((HostLineReader.Result.Bad, "not valid UTF-8"), Next(reader));
        Assert.Equal((HostLineReader.Result.Line, ""), Next(reader));
        Assert.Equal((HostLineReader.Result.Line, "last"), Next(reader));
        Assert.Equal(HostLineReader.Result.End, Next(reader).Item1);
    }

    private static (HostLineReader.Result, string) Next(HostLineReader reader)
    {
        var result = reader.Next(out var text);
        return (result, text);
    }
}
