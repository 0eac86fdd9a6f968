using System.Net;
using System.Net.Http.Headers;

namespace Sortie.Engine.Net;

/// <summary>
/// Starts web downloads: http and https only, redirects followed by hand and only to http or https,
/// every download bounded in time and size (<see cref="DownloadLimits"/>). The work runs on the
/// thread pool; results are read from the main thread through <see cref="WebDownload"/>.
/// A download to a file cut short (released, or the client disposed as the run ends) removes its
/// temporary file at once, so no partial file outlives the run. Thread-safe; one client serves a whole run.
/// </summary>
public sealed class WebClient : IDisposable
{
    // The running downloads to a file, so disposing the client can remove their partial files.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<WebDownload, byte> running = new();
    private readonly HttpClient http;
    private int disposed;

    public WebClient(DownloadLimits? limits = null)
    {
        Limits = limits ?? DownloadLimits.Default;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Limits.ConnectTimeout,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The overall limit is ours, per download, with a clear message.
        http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Sortie", Diagnostics.BuildVersion.Number));
    }

    public DownloadLimits Limits { get; }

    /// <summary>Downloads <paramref name="url"/> into memory, at most <paramref name="maxBytes"/> (default: the limits').</summary>
    public WebDownload Get(string? url, long? maxBytes = null)
    {
        var download = new WebDownload(url ?? "", null);
        Launch(download, maxBytes ?? Limits.MaxBytes);
        return download;
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into a new temporary file in <paramref name="folder"/> (which
    /// must exist); <see cref="WebDownload.CommitTo"/> puts it in place once it is whole.
    /// </summary>
    public WebDownload GetFile(string? url, string folder, long? maxBytes = null)
    {
        var temp = Path.Combine(folder, $"{TempPrefix}{Guid.NewGuid():N}{TempSuffix}");
        var download = new WebDownload(url ?? "", temp);
        running[download] = 0;
        Launch(download, maxBytes ?? Limits.MaxBytes);
        return download;
    }

    /// <summary>How the temporary file of a download to a file is named: <c>.download-</c>, a unique id, <c>.part</c>.</summary>
    public const string TempPrefix = ".download-", TempSuffix = ".part";

    /// <summary>Stops every running download and removes their partial files; later downloads fail at once.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        foreach (var download in running.Keys)
            download.Dispose();
        http.Dispose();
    }

    private void Launch(WebDownload download, long maxBytes) =>
        _ = Task.Run(() => RunAsync(download, maxBytes)).ContinueWith(_ => running.TryRemove(download, out byte _), TaskScheduler.Default);

    private async Task RunAsync(WebDownload download, long maxBytes)
    {
        int status = 0;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(download.Cancellation);
            timeout.CancelAfter(Limits.Timeout);
            try
            {
                var uri = WebAddress.Parse(download.Url)
                    ?? throw new DownloadException($"'{Shorten(download.Url)}' is not an http or https address");
                for (int redirects = 0; ; redirects++)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                    using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                    status = (int)response.StatusCode;
                    if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                    {
                        if (redirects >= Limits.MaxRedirects)
                            throw new DownloadException($"more than {Limits.MaxRedirects} redirects");
                        var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                        if (!WebAddress.IsWeb(next))
                            throw new DownloadException($"redirect to '{Shorten(next.OriginalString)}' refused: only http and https are followed");
                        uri = next;
                        continue;
                    }
                    if (!response.IsSuccessStatusCode)
                        throw new DownloadException($"HTTP {status} {response.ReasonPhrase}");
                    var body = await ReadBodyAsync(download, response, maxBytes, timeout.Token).ConfigureAwait(false);
                    download.Finish(status, body, "");
                    return;
                }
            }
            catch (OperationCanceledException) when (!download.Cancellation.IsCancellationRequested)
            {
                throw new DownloadException($"timed out after {Limits.Timeout.TotalSeconds:0.#} s");
            }
        }
        catch (DownloadException e)
        {
            download.Finish(status, null, e.Message);
        }
        catch (OperationCanceledException)
        {
            download.Finish(status, null, "cancelled");
        }
        catch (HttpRequestException e)
        {
            download.Finish(status, null, e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            download.Finish(status, null, e.Message);
        }
        catch (ObjectDisposedException)
        {
            // The client was disposed under it.
            download.Finish(status, null, "cancelled");
        }
    }

    private static async Task<byte[]?> ReadBodyAsync(WebDownload download, HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        // -1 stands for no announced length; it passes the check below, and progress then stays at
        // 0 until the end.
        long announced = response.Content.Headers.ContentLength ?? -1;
        if (announced > maxBytes)
            throw new DownloadException($"body of {announced} bytes is over the limit of {maxBytes}");
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        Stream sink = download.TempFile is { } temp
            ? new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true)
            : new MemoryStream(announced > 0 ? (int)announced : 0);
        // Closes the sink on failure too, before Finish tries to delete the temporary file.
        await using (sink.ConfigureAwait(false))
        {
            var buffer = new byte[81920];
            long count = 0;
            int read;
            while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                count += read;
                // Checked before the write, so the sink never holds more than maxBytes, even when
                // no length was announced; a body of exactly maxBytes passes.
                if (count > maxBytes)
                    throw new DownloadException($"body is over the limit of {maxBytes} bytes");
                await sink.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                download.Report(count, announced);
            }
            await sink.FlushAsync(token).ConfigureAwait(false);
            return sink is MemoryStream memory ? memory.ToArray() : null;
        }
    }

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "...";

    private sealed class DownloadException(string message) : Exception(message);
}
