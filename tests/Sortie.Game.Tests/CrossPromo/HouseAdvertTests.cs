/*
 * Follows a house advert from the catalogue to the screen: media are fetched into a cache folder
 * per bundle id, the video plays while the game is frozen and its music muted, the end card
 * follows, and closing restores what was there before. CacheOneGame brings a test to the point
 * where an advert can be shown, and PauseSlot adds the pause screen's button. Frames run only when
 * a test steps them, so checks made directly after a call see the state before the next frame.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.CrossPromo;
using Sortie.Game.Tests.Vehicles;
using static Sortie.Game.Tests.CrossPromo.PromoFixture;

namespace Sortie.Game.Tests.CrossPromo;

public sealed class HouseAdvertTests : IDisposable
{
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    private global::Sortie.Game.CrossPromo.CrossPromo Promo => f.Promo;

    private string GameFolder(string bundle) => Path.Combine(f.CacheFolder, bundle);

    /// <summary>Serves one game whose picture is a real PNG and whose video is a few bytes, and waits until both are cached.</summary>
    private void CacheOneGame(string bundle = "com.example.tank")
    {
        // The picture is served as a PNG but cached as tank.jpg: the cache name has a fixed
        // extension, whatever the address says.
        f.Server.ServeFile("/media/tank.png", PromoFixture.SamplePicture);
        f.Server.Serve("/media/trailer.mp4", "video bytes");
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, bundle, title: "Tank Rally")));
        f.Load();
        // Waits for both files, since the advert button needs the picture as well as the video.
        f.StepUntil(() => File.Exists(Path.Combine(GameFolder(bundle), "trailer.mp4")) && File.Exists(Path.Combine(GameFolder(bundle), "tank.jpg")), "the media to be cached");
        f.Settle(5);
    }

    /// <summary>
    /// The name is the last part of the address without query and extension, with characters
    /// outside the plain set turned into underscores. "a b;c.v2.png" is escaped to
    /// "a%20b;c.v2.png", loses ".png" and becomes "a_20b_c_v2". ".mp4" leaves nothing before its
    /// extension, so a lone underscore stands in.
    /// </summary>
    [Theory]
    [InlineData("/media/tank.png", "/media/trailer.mp4", "tank.jpg", "trailer.mp4")]
    [InlineData("/media/tank.png?size=512", "/media/clip", "tank.jpg", "clip.mp4")]
    [InlineData("/media/a b;c.v2.png", "/media/.mp4", "a_20b_c_v2.jpg", "_.mp4")]
    public void Media_are_cached_once_under_names_made_from_their_addresses(string icon, string video, string picture, string movie)
    {
        // The catalogue holds the raw space while the request arrives escaped, so the server must
        // know the escaped path.
        f.Server.ServeFile(icon.Replace(" ", "%20"), PromoFixture.SamplePicture);
        f.Server.Serve(video, "video bytes");
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank", icon: icon, video: video)));
        f.Load();
        var folder = GameFolder("com.example.tank");
        f.StepUntil(() => File.Exists(Path.Combine(folder, movie)) && File.Exists(Path.Combine(folder, picture)), "the media to be cached");
        // Compares the full listing, so a leftover partial or temporary file would fail the test
        // too.
        Assert.Equal(new[] { movie, picture }.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());

        // Read again: the cached media are not fetched again.
        Promo.RequestHouseAds();
        f.StepUntilRequested(CampaignPath, 2);
        Assert.Equal(1, f.Server.CountOf(video));
        Assert.True(Promo.adsAvailable);
    }

    [Fact]
    public void A_pretty_printed_catalogue_caches_under_the_trimmed_bundle_id_and_addresses()
    {
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>"
            + GameXml(1, "\n      com.example.tank\n    ", icon: "\n  /media/tank.png\t", video: " /media/trailer.mp4\r\n")));
        f.Load();
        // Finding the files under this folder shows that the id was trimmed before the path was
        // built from it.
        var folder = GameFolder("com.example.tank");
        f.StepUntil(() => File.Exists(Path.Combine(folder, "trailer.mp4")) && File.Exists(Path.Combine(folder, "tank.jpg")), "the media to be cached");
        Assert.Contains("com.example.tank", f.Host.Log.Texts);
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("C:evil")]
    [InlineData("/etc")]
    public void A_bundle_id_that_could_leave_the_cache_folder_caches_nothing(string bundle)
    {
        f.Expect("is not a plain package name");
        f.Server.ServeFile("/media/tank.png", PromoFixture.SamplePicture);
        f.Server.Serve("/media/trailer.mp4", "video bytes");
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, bundle)));
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);
        f.Settle(90);
        Assert.Contains(f.Errors, e => e.Contains("is not a plain package name"));
        // The video was never requested, so the id is checked before the download and not merely
        // before the write.
        Assert.Equal(0, f.Server.CountOf("/media/trailer.mp4"));
        Assert.False(Promo.adsAvailable);
        // Nothing was written anywhere: not in the data folder, not beside it.
        Assert.Empty(Directory.GetFileSystemEntries(f.DataFolder, "*", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(f.DataFolder, "..", "evil")));
    }

    [Fact]
    public void Cache_names_accept_plain_package_names_only()
    {
        foreach (var good in new[] { "com.example.tank", "Game_2", "a-b.c" })
            Assert.True(CacheNames.IsSafeBundleId(good), good);
        // Beyond path characters, the rule refuses a leading dot, two dots in a row, control
        // characters, letters outside ASCII and an id of 101 characters.
        foreach (var bad in new[] { "", null, ".", "..", ".hidden", "a..b", "a/b", "a\\b", "C:x", "bad\u0001id", "tab\tid", "über", new string('a', 101) })
            Assert.False(CacheNames.IsSafeBundleId(bad), bad);
        // An unsafe id gives null instead of a path, which callers have to handle.
        Assert.Null(CacheNames.GameFolder("/data/promo", "../x"));
        Assert.Equal("/data/promo/com.a", CacheNames.GameFolder("/data/promo", "com.a"));
    }

    /// <summary>
    /// The second row answers with status 200, so it is the content that decides whether a picture
    /// is cached, not the status or the .png in its address.
    /// </summary>
    [Theory]
    [InlineData(404, "not here", "HTTP 404")]
    [InlineData(200, "<html>a web page</html>", "not a JPEG or PNG image; not cached")]
    public void A_picture_that_fails_or_is_no_image_is_not_cached(int status, string body, string error)
    {
        f.Expect(error);
        f.Expect("Promo video");
        f.Server.Serve("/media/tank.png", body, status);
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank", video: "/media/missing.mp4")));
        f.Load();
        // Also shows that a failed picture does not keep the video from being tried.
        f.StepUntilRequested("/media/missing.mp4", 1);
        Assert.Contains(f.Errors, e => e.StartsWith("Promo picture") && e.Contains(error));
        Assert.Contains(f.Errors, e => e.StartsWith("Promo video") && e.Contains("HTTP 404"));
        // GetFiles throws when the folder is missing, so the game's folder is expected to exist
        // and to be empty.
        Assert.Empty(Directory.GetFiles(GameFolder("com.example.tank")));
        Assert.False(Promo.isImgDownloaded());
    }

    [Fact]
    public void The_advert_freezes_the_game_plays_the_video_then_shows_the_end_card()
    {
        CacheOneGame();
        var video = f.Host.Find("Video")!;
        // The video object's own sound source, which must stay audible while the other sources are
        // muted.
        var own = video.GetComponent<Engine.Audio.SoundSource>()!;
        var group = f.Host.Find("CrossPromo")!.GetComponent<CanvasGroup>()!;
        Assert.True(f.Music.IsPlaying);
        Assert.Equal(0f, group.Alpha);

        Promo.ShowHouseAds();
        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.True(f.Music.Mute);
        Assert.True(Promo.IsShowing);
        f.StepUntil(() => video.GetComponent<RawPicture>()!.Texture is { } t && t.Pixels[0] == 200, "a video frame");
        Assert.True(video.GetComponent<RawPicture>()!.Enabled);
        Assert.False(own.Mute);
        Assert.Equal("trailer", own.Clip?.Name);
        Assert.Contains("vp available", f.Host.Log.Texts);

        // Another component unmutes the music: it is muted again on the next frame, and logged.
        f.Music.Mute = false;
        f.Host.Step();
        Assert.True(f.Music.Mute);
        Assert.Contains("the object name source Music", f.Host.Log.Texts);
        // A time scale other than 0 and 1 set meanwhile stays.
        f.Runtime.Time.Scale = 0.5f;
        f.Host.Step();
        Assert.Equal(0.5f, f.Runtime.Time.Scale);
        // A scale of 1 counts as the game being set running again, so the advert freezes it once
        // more on the next frame.
        f.Runtime.Time.Scale = 1f;
        f.Host.Step();
        Assert.Equal(0f, f.Runtime.Time.Scale);

        // The video is ten frames at ten per second of real time; then the end card.
        f.Host.StepSeconds(1.2f);
        // The video lasts 10 / 10 = 1.0 second, so 1.2 seconds of frames reach its end. The three
        // values are checked together because a card that is visible but not interactable would
        // show buttons that cannot be pressed.
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksInput));
        Assert.False(video.GetComponent<RawPicture>()!.Enabled);
        Assert.Equal((128, 128), (f.Host.Find("_promo512")!.GetComponent<Picture>()!.Texture!.Width, 128));
        Assert.Equal("Tank Rally", f.Host.Find("_t8t_title")!.GetComponent<Label>()!.Text);
        Assert.Equal(0f, f.Runtime.Time.Scale);

        // The store button opens the page and closes: time runs, sound is back, the advert's own is muted, the catalogue is read again.
        Promo.GoPromoGame();
        // The fixture's opener records the address, so the test can compare it without a browser.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.tank"], f.Opener.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(1f, f.Runtime.Time.Scale);
        Assert.False(f.Music.Mute);
        Assert.True(own.Mute);
        Assert.False(Promo.IsShowing);
        Assert.Equal(0f, group.Alpha);
        Assert.False(f.Host.Find("HouseAdvert")!.GetComponent<Canvas>()!.Enabled);
        f.StepUntilRequested(CampaignPath, 2);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Without_a_video_decoder_the_advert_goes_straight_to_the_end_card()
    {
        f.Media.VideoDecoder = null;
        f.Expect("this run has no video decoder");
        CacheOneGame();
        Promo.ShowHouseAds();
        // Three frames are enough because there is no playing time to wait for.
        f.Host.Step(3);
        Assert.Equal(1f, f.Host.Find("CrossPromo")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(["Video " + Path.Combine(GameFolder("com.example.tank"), "trailer") + ".mp4 not played: this run has no video decoder"], f.Errors);
    }

    [Fact]
    public void Show_without_cached_media_only_freezes_and_says_so()
    {
        f.Expect("Promo picture");
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank", icon: "/media/none.png", video: "")));
        f.Load();
        // No frame has been stepped since the load, so the catalogue has not been read yet.
        Promo.ShowHouseAds();
        // Before any catalogue has been read, nothing at all happens.
        Assert.Equal(1f, f.Runtime.Time.Scale);
        Assert.False(f.Music.Mute);
        f.StepUntilRequested(CampaignPath, 1);
        Promo.ShowHouseAds();
        Assert.Contains("no ads available", f.Host.Log.Texts);
        // Time stops and the music is muted although IsShowing stays false, so IsShowing alone
        // does not tell whether the game is frozen.
        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.True(f.Music.Mute);
        Assert.False(Promo.IsShowing);
    }

    // The pause screen's house-advert slot, and the button it shows while an advert can be offered.
    private (HouseAdvertButton slot, SceneObject button) PauseSlot()
    {
        // The prefab is placed from text without knowing the advert or its screen, so both are
        // assigned to the slot by hand below. The button is the prefab's first child, which lets
        // the slot object stay active while the button is hidden.
        f.Host.AddFromText("""
            objects:
              - name: PauseCanvas
                components: [ Canvas: {} ]
                children:
                  - prefab: ui/MoreGamesButton
                    name: MoreGames
            """);
        var slot = f.Host.Find("MoreGames")!.GetComponent<HouseAdvertButton>()!;
        (slot.promo, slot.screen) = (Promo, PromoScreen.Pause);
        return (slot, f.Host.Find("MoreGames")!.Transform.GetChild(0).Object);
    }

    [Fact]
    public void The_pause_screen_stays_paused_and_silent_after_its_advert()
    {
        // The media must be cached first, or the slot would not offer the button.
        CacheOneGame();
        var (slot, button) = PauseSlot();
        // Paused: game time frozen, the music muted by the pause screen.
        f.Runtime.Time.Scale = 0f;
        f.Music.Mute = true;
        f.Host.Step();
        Assert.True(button.ActiveSelf);

        slot.Open();
        Assert.True(Promo.IsShowing);
        Assert.False(button.ActiveSelf);
        f.Host.StepSeconds(1.2f);
        Promo.ClosePromoGame();
        // Closing puts back the values found when the advert opened, here 0 and muted. In the
        // store button test the game was running beforehand, so there the same step gives 1 and
        // sound.
        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.True(f.Music.Mute);
        // The slot updates its button as frames run, so it needs a step after the close before the
        // button is back.
        f.Host.Step();
        Assert.True(button.ActiveSelf);

        // A catalogue that switches the pause screen off takes the button away.
        Promo.isCP_Pause = false;
        f.Host.Step();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void The_trailer_button_waits_for_a_picture_as_well_as_the_video()
    {
        f.Expect("not a JPEG or PNG image");
        f.Server.Serve("/media/tank.png", "<html>no picture here</html>");
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank")));
        f.Load();
        var (slot, button) = PauseSlot();
        f.StepUntil(() => File.Exists(Path.Combine(GameFolder("com.example.tank"), "trailer.mp4")), "the video to be cached");
        f.Settle(5);
        // The video alone: the advert could not be shown, so it is not offered.
        Assert.True(Promo.adsAvailable);
        // adsAvailable turns true with the video alone, so the button has to ask for the picture
        // separately.
        Assert.False(button.ActiveSelf);

        // The rejected picture was not cached, so the next read of the catalogue fetches the same
        // address again and now gets a real image.
        f.Server.ServeFile("/media/tank.png", PromoFixture.SamplePicture);
        Promo.RequestHouseAds();
        f.StepUntil(() => button.ActiveSelf, "the button once the picture is cached");
        slot.Open();
        Assert.True(Promo.IsShowing);
    }

    [Theory]
    [InlineData("x&y=z", "https://play.google.com/store/apps/details?id=x%26y%3Dz")]
    [InlineData("com.example.tank", "https://play.google.com/store/apps/details?id=com.example.tank")]
    public void The_store_page_carries_the_bundle_id_as_one_escaped_value(string bundle, string page)
    {
        f.Expect("is not a plain package name");
        // The ampersand is escaped for the XML and read back as a plain "&", so the id reaches the
        // store page code unchanged. Icon and video are left empty because the store page needs no
        // cached media.
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, bundle.Replace("&", "&amp;"), icon: "", video: "")));
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);
        Promo.GoPromoGame();
        // Escaping "&" as %26 and "=" as %3D keeps the id one value; unescaped, "x&y=z" would be
        // read as id=x plus a second parameter y.
        Assert.Equal([page], f.Opener.Opened.Select(u => u.AbsoluteUri));
    }
}
