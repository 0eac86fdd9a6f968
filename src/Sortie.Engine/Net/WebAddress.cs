namespace Sortie.Engine.Net;

/// <summary>Which texts are web addresses the game may fetch or open: absolute http or https, with a host.</summary>
public static class WebAddress
{
    /// <summary>The address as a URI when it is absolute http(s) with a host; null otherwise (file:, javascript:, relative, empty).</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        return IsWeb(uri) ? uri : null;
    }

    public static bool IsWeb(Uri uri) =>
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
