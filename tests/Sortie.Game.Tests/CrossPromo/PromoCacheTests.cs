/*
 * Checks the promotion's media cache against real files in the fixture's temporary data folder.
 * Put plants files before the scene loads or PromoCache.Trim is called, because both work on what
 * is on disk at that moment. The tests cover removing partial files when the advert starts,
 * cleaning up a download stopped midway, and the order in which Trim deletes media to get under a
 * byte bound.
 */
using Sortie.Game.CrossPromo;
using static Sortie.Game.Tests.CrossPromo.PromoFixture;

namespace Sortie.Game.Tests.CrossPromo;

public sealed class PromoCacheTests : IDisposable
{
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Back-dates the last write time, so a file's age comes from minutesAgo and not from the order
    /// in which a test creates its files.
    /// </summary>
    private string Put(string game, string name, int bytes, int minutesAgo)
    {
        var folder = Path.Combine(f.CacheFolder, game);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, new byte[bytes]);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
        return path;
    }

    [Fact]
    public void Partial_files_of_an_earlier_run_are_removed_when_the_advert_starts()
    {
        var half = Put("com.example.old", ".download-0123456789abcdef.part", 3000, 60);
        var writing = Put("com.example.old", "tank.jpg.part", 100, 60);
        var whole = Put("com.example.old", "trailer.mp4", 5000, 60);
        f.Load();
        f.Host.Step();
        Assert.False(File.Exists(half));
        Assert.False(File.Exists(writing));
        Assert.True(File.Exists(whole));
    }

    [Theory]
    [InlineData("the advert is switched off")]
    [InlineData("the run ends")]
    public void A_video_download_cut_short_leaves_no_partial_file(string how)
    {
        // The body stalls partway, so the .part file is still being written when the test stops
        // the advert; a complete answer could finish before StepUntil saw it.
        f.Server.StallMidBody("/media/trailer.mp4", new byte[4096], 1_000_000);
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank")));
        f.Load();
        var folder = Path.Combine(f.CacheFolder, "com.example.tank");
        f.StepUntil(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.part").Length == 1, "the video download to start writing");
        if (how == "the run ends") f.Host.Dispose();
        else f.Promo.Object.SetActive(false);
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }

    [Fact]
    public void The_cache_is_kept_under_its_bound_oldest_media_first_sparing_the_game_on_show()
    {
        var oldest = Put("a.game", "trailer.mp4", 400, 50);
        var shown = Put("b.game", "clip.mp4", 400, 40);
        var older = Put("c.game", "tank.jpg", 300, 30);
        var newer = Put("c.game", "clip.mp4", 300, 20);
        var part = Put("d.game", ".download-x.part", 5000, 60);

        // The four media files add up to exactly 1400 bytes, so a bound of 1400 removes none. The
        // 5000-byte .part file is not counted, or this call would have to delete.
        Assert.Equal(0, PromoCache.Trim(f.CacheFolder, 1400, shown));
        // Deleting the oldest takes 1400 to 1000; the shown file is next by age but spared;
        // deleting older reaches 700, which meets the bound, so newer stays.
        Assert.Equal(2, PromoCache.Trim(f.CacheFolder, 700, shown));
        Assert.Equal([false, true, false, true, true], new[] { oldest, shown, older, newer, part }.Select(File.Exists));
    }
}
