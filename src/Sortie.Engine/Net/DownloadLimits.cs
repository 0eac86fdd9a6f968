namespace Sortie.Engine.Net;

/// <summary>How long a download may take and how much it may bring; every download has limits.</summary>
public sealed record DownloadLimits
{
    /// <summary>The default: small documents and pictures.</summary>
    public static readonly DownloadLimits Default = new();

    /// <summary>Bodies longer than this are refused (as announced, or as they arrive).</summary>
    public long MaxBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>From the request to the last byte of the body, redirects included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>For the connection alone.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Redirects followed before giving up; each must lead to http or https.</summary>
    public int MaxRedirects { get; init; } = 5;
}
