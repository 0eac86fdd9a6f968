/*
 * Runs WebClient against a real local server and checks body, progress, error text and the files
 * left on disk. Get keeps the body in memory, while GetFile writes into a folder and needs
 * CommitTo to put the file in its final place. Downloads run in the background, so the tests wait
 * through Finish or a bounded spin before they look at results. xUnit creates the class anew for
 * each test, so server and folder are not shared between them.
 */
using System.Text;
using Sortie.Engine.Net;

namespace Sortie.Engine.Tests.Net;

public sealed class WebDownloadTests : IDisposable
{
    private readonly LoopbackWebServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("sortie-web-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Waits up to 15 seconds and returns the same download, so a call can be wrapped and its
    /// result read in one expression. Failed and cancelled downloads also count as done.
    /// </summary>
    private static WebDownload Finish(WebDownload download)
    {
        Assert.True(SpinWait.SpinUntil(() => download.IsDone, TimeSpan.FromSeconds(15)), "the download did not finish");
        return download;
    }

    [Fact]
    public void A_body_arrives_whole_with_full_progress()
    {
        server.Serve("/catalogue.xml", "<games/>");
        using var client = new WebClient();
        var download = Finish(client.Get(server.Url("/catalogue.xml")));
        Assert.Equal("", download.Error);
        Assert.Equal(200, download.StatusCode);
        Assert.Equal("<games/>", download.Text);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public void Failures_end_with_a_reason_and_no_body()
    {
        server.Stall("/stalls");
        var big = new byte[5000];
        // Both bodies are 5000 bytes against a limit of 4096. The first announces its length, so
        // it can be refused from the header; the second does not, so the excess shows only while
        // reading.
        server.Serve("/announced", big);
        server.Serve("/streamed", big, withoutLength: true);
        // The short timeout is there for "/stalls", which would otherwise hold the test for the
        // client's default time.
        using var client = new WebClient(new DownloadLimits { MaxBytes = 4096, Timeout = TimeSpan.FromMilliseconds(400) });

        var cases = new (string url, string reason)[]
        {
            (server.Url("/missing"), "HTTP 404"),
            (server.Url("/stalls"), "timed out"),
            (server.Url("/announced"), "over the limit of 4096"),
            (server.Url("/streamed"), "over the limit of 4096"),
            ("file:///etc/passwd", "not an http or https address"),
            ("javascript:alert(1)", "not an http or https address"),
            ("", "not an http or https address"),
        };
        foreach (var (url, reason) in cases)
        {
            var download = Finish(client.Get(url));
            Assert.Contains(reason, download.Error);
            Assert.Empty(download.Bytes);
            // Progress must be 0 after a failure, even for "/streamed", where part of the body may
            // already have arrived.
            Assert.Equal(0f, download.Progress);
        }
        // The refused addresses never reached the network.
        Assert.Equal(["/missing", "/stalls", "/announced", "/streamed"], server.Requests);
    }

    [Fact]
    public void Redirects_are_followed_only_to_web_addresses()
    {
        server.Serve("/real.png", "picture");
        // The target is relative, so it has to be resolved against the address that was asked for.
        server.Redirect("/moved", "/real.png");
        server.Redirect("/to-file", "file:///etc/passwd");
        server.Redirect("/to-script", "javascript:alert(1)");
        // Points at itself, so only the limit on the number of redirects ends this download.
        server.Redirect("/loop", "/loop");
        using var client = new WebClient();

        Assert.Equal("picture", Finish(client.Get(server.Url("/moved"))).Text);
        Assert.Contains("only http and https are followed", Finish(client.Get(server.Url("/to-file"))).Error);
        Assert.Contains("only http and https are followed", Finish(client.Get(server.Url("/to-script"))).Error);
        Assert.Contains("more than 5 redirects", Finish(client.Get(server.Url("/loop"))).Error);
    }

    [Fact]
    public void A_file_download_stands_in_its_place_only_when_whole()
    {
        server.Serve("/trailer.mp4", Encoding.ASCII.GetBytes("whole video"));
        server.Serve("/huge.mp4", new byte[10_000], withoutLength: true);
        using var client = new WebClient(new DownloadLimits { MaxBytes = 4096 });
        var target = Path.Combine(folder, "trailer.mp4");

        var good = Finish(client.GetFile(server.Url("/trailer.mp4"), folder));
        // A finished download is not yet at its target; only CommitTo puts it there, so a file
        // under the final name is a whole one.
        Assert.False(File.Exists(target));
        good.CommitTo(target);
        good.Dispose();
        Assert.Equal("whole video", File.ReadAllText(target));

        var cut = Finish(client.GetFile(server.Url("/huge.mp4"), folder));
        Assert.Contains("over the limit", cut.Error);
        // A failed download has nothing to commit, so asking for it must throw and not create the
        // file.
        Assert.Throws<InvalidOperationException>(() => cut.CommitTo(Path.Combine(folder, "huge.mp4")));
        cut.Dispose();
        // No half file is left behind to pass for a cached one.
        Assert.Equal(["trailer.mp4"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Releasing_a_running_file_download_leaves_no_file()
    {
        server.Stall("/slow.mp4");
        using var client = new WebClient();
        var download = client.GetFile(server.Url("/slow.mp4"), folder);
        // Waits until the request has reached the server, so that the release hits a download that
        // is under way and not one still to start.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(10)));
        download.Dispose();
        // A released download must still reach IsDone, or code waiting for it would never go on.
        Finish(download);
        Assert.Equal("cancelled", download.Error);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_download_cut_short_midway_removes_its_partial_file_at_once()
    {
        // Sends 4096 of 1,000,000 announced bytes and then nothing, so the download has written
        // data but cannot finish by itself.
        server.StallMidBody("/cut.mp4", new byte[4096], 1_000_000);
        server.StallMidBody("/also-cut.mp4", new byte[4096], 1_000_000);
        // Held without using, because disposing the client halfway through is part of what is
        // tested.
        var client = new WebClient();
        var released = client.GetFile(server.Url("/cut.mp4"), folder);
        var abandoned = client.GetFile(server.Url("/also-cut.mp4"), folder);
        // Waits for both files and for progress on both, so that there is partial data on disk to
        // remove.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(folder).Length == 2 && released.Progress > 0 && abandoned.Progress > 0,
            TimeSpan.FromSeconds(10)), "the downloads did not start writing");

        // Released: the partial file goes with the call, not when the worker next looks.
        released.Dispose();
        // Checked without waiting: the file left is the one of the download that was not released.
        Assert.Single(Directory.GetFiles(folder));
        // The client going (as at the end of a run) takes every running download with it.
        client.Dispose();
        Assert.Empty(Directory.GetFiles(folder));
        // Finish waits for the worker to end; the folder is then checked again, to show that the
        // worker did not leave or recreate a file on its way out.
        Assert.Equal("cancelled", Finish(abandoned).Error);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
