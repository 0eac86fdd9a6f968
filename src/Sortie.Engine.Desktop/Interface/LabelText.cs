using Sortie.Engine.Interface;

namespace Sortie.Engine.Desktop.Interface;

/// <summary>A label's text broken into lines for one font size and width, kept until any of them changes.</summary>
internal sealed class LabelText
{
    public string Text = "";
    public float PixelSize = -1f;
    public float Width = -1f;
    public bool Wrap;
    public bool Bold;
    public readonly List<TextLine> Lines = new();

    /// <summary>Each line as null-terminated UTF-8, so drawing converts nothing per frame.</summary>
    public readonly List<byte[]> Utf8 = new();

    public bool Matches(Label label, float pixelSize, float width) =>
        PixelSize == pixelSize && Width == width && Wrap == label.Wrap && Bold == label.Bold && string.Equals(Text, label.Text, StringComparison.Ordinal);
}
