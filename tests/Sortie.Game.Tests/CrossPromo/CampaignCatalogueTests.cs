/*
 * Runs the cross-promotion catalogue reader against the fixture's own server. A test serves
 * catalogue XML, loads the scene, steps frames until the server has counted the expected number of
 * requests, and then checks the switches, the logged bundle ids and the error lines. Which game is
 * picked depends on how many reads came before, so request counts run through the tests as totals.
 * Some tests also connect a HostPeer, which plays the platform side and answers the game's
 * questions about installed apps.
 */
using Sortie.Engine.Host;
using Sortie.Engine.Interface;
using Sortie.Engine.Net;
using static Sortie.Game.Tests.CrossPromo.PromoFixture;

namespace Sortie.Game.Tests.CrossPromo;

public sealed class CampaignCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own server, log and
    /// request counts, and Dispose ends them.
    /// </summary>
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Fetches the catalogue once more and returns the bundle ids this read logged.</summary>
    private List<string> ReadAgain(int readsSoFar)
    {
        int before = f.Host.Log.Lines.Count;
        // Loading the scene already causes the first read, so only later ones are asked for.
        if (readsSoFar > 0) f.Promo.RequestHouseAds();
        // The server counts from the start of the test, so the wait is for the total: with two
        // reads done, for the third.
        f.StepUntilRequested(CampaignPath, readsSoFar + 1);
        // Recognises bundle ids by their first letter, so games in tests that use this helper need
        // ids starting with a lower-case "b".
        return f.Host.Log.Lines.Skip(before).Select(l => l.Text).Where(t => t.StartsWith("b", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void Nothing_is_asked_of_any_server_unless_one_is_configured()
    {
        // Both overrides are emptied so that a setting on the machine running the tests cannot
        // supply a server.
        global::Sortie.Game.CrossPromo.PromoServer.CommandLineValue = null;
        global::Sortie.Game.CrossPromo.PromoServer.Environment = _ => null;
        f.Load();
        // The absence of a request cannot be waited for, so the game gets time to send one before
        // the count is checked.
        f.Settle(120);
        Assert.Empty(f.Server.Requests);
        Assert.Equal("", f.Promo.CatalogueAddress);

        // The scene's own default is used when nothing overrides it; bundleId left at "null" names the file.
        f.Load($"serverURL: \"{f.Server.Url("/campaigns/cp/")}\", bundleId: \"null\"");
        f.StepUntilRequested("/campaigns/cp/null.CrossPromo.xml", 1);
    }

    /// <summary>
    /// Each array follows the order of the assertion in the test below: overall, main menu,
    /// selection, pause, success, failure.
    /// </summary>
    public static TheoryData<string, bool[]> Switches() => new()
    {
        { AllOn, [true, true, true, true, true, true] },
        // Off overall: no screen may show the advert, whatever its own switch says.
        { "<Info><ShowCrossPromo>0</ShowCrossPromo><MainMenu>1</MainMenu><Selection>1</Selection><Pause>1</Pause><Success>1</Success><Failure>1</Failure></Info>", [false, false, false, false, false, false] },
        // Only the exact text "1" is on.
        { "<Info><ShowCrossPromo>1</ShowCrossPromo><MainMenu>true</MainMenu><Selection> 1</Selection><Pause></Pause><Success>1</Success><Failure>01</Failure></Info>", [true, false, false, false, true, false] },
        // The last Info wins.
        { AllOn + "<Info><ShowCrossPromo>1</ShowCrossPromo><MainMenu>0</MainMenu><Selection>0</Selection><Pause>1</Pause><Success>0</Success><Failure>0</Failure></Info>", [true, false, false, true, false, false] },
        // No Info at all: nothing is allowed.
        { "", [false, false, false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switches_allow_the_advert_per_screen(string info, bool[] expected)
    {
        f.Server.Serve(CampaignPath, Catalogue(GameXml(1, "b1"), info));
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);
        var p = f.Promo;
        // This holds for the row without an Info element too: such a catalogue counts as read and
        // merely allows nothing.
        Assert.True(p.HasCatalogue);
        Assert.Equal(expected, new[] { p.isCP_Available, p.isCP_MainMenu, p.isCP_Selection, p.isCP_Pause, p.isCP_Success, p.isCP_Failure });
    }

    [Fact]
    public void Games_are_picked_in_turn_up_to_the_count()
    {
        // The spaces around the 3 are part of the test. Had the count been ignored, the assumed
        // four would apply and the fourth read would pick nothing instead of b1.
        f.Server.Serve(CampaignPath, Catalogue("<count id=\" 3 \"/>" + GameXml(1, "b1") + GameXml(2, "b2") + GameXml(3, "b3")));
        f.Load();
        // ToList runs the reads one after another, and each index doubles as the number of reads
        // already done.
        var picks = Enumerable.Range(0, 4).Select(ReadAgain).ToList();
        Assert.Equal([["b1"], ["b2"], ["b3"], ["b1"]], picks);
    }

    [Fact]
    public void Without_a_count_four_games_are_assumed_and_the_missing_fourth_picks_nothing()
    {
        // The games stand in the order 3, 1, 2 yet are picked as b1, b2, b3, so the id attribute
        // decides and not the position.
        f.Server.Serve(CampaignPath, Catalogue(GameXml(3, "b3", title: "Third") + GameXml(1, "b1") + GameXml(2, "b2")));
        f.Load();
        var picks = Enumerable.Range(0, 5).Select(ReadAgain).ToList();
        // The fourth read looks for id 4 and finds no game; the turn still moves on, so the fifth
        // wraps round to id 1.
        Assert.Equal([["b1"], ["b2"], ["b3"], [], ["b1"]], picks);
    }

    [Fact]
    public void Two_games_with_the_picked_id_are_both_applied_and_the_later_one_stays()
    {
        f.Server.ServeFile("/media/a.png", PromoFixture.SamplePicture);
        f.Server.ServeFile("/media/b.png", PromoFixture.SamplePicture);
        // Separate icon addresses let the server's counts tell the two thumbnail routines apart.
        f.Server.Serve(CampaignPath, Catalogue(GameXml(1, "bA", title: "First", icon: "/media/a.png") + GameXml(1, "bB", title: "Second", icon: "/media/b.png")));
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);
        f.StepUntil(() => f.Server.CountOf("/media/a.png") >= 1 && f.Server.CountOf("/media/b.png") >= 1, "both thumbnail routines");
        // Both ids are logged in document order, which is why the title left on the label is that
        // of the second game.
        Assert.Equal(["bA", "bB"], f.Host.Log.Texts.Where(t => t is "bA" or "bB"));
        Assert.Equal("Second", f.Host.Find("_t8t_title")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_broken_catalogue_is_an_error_line_and_reads_nothing_more()
    {
        // The cases run in turn in one loaded scene, so each also shows that the reader survived
        // the one before. 40000 is a valid number but above the 16-bit maximum of 32767.
        var cases = new (string body, string error)[]
        {
            ("<games><Info><ShowCrossPromo>1</ShowCrossPromo></Info></games>", "has no <MainMenu>"),
            (Catalogue("<count id=\"lots\"/>"), "not a 16-bit integer"),
            (Catalogue("<count id=\"40000\"/>"), "not a 16-bit integer"),
            (Catalogue("<game><BundleId>b</BundleId></game>"), "<game> has no id"),
            (Catalogue("<count id=\"1\"/><game id=\"1\"><BundleId>b1</BundleId><Title>T</Title></game>"), "has no <IconUrl>"),
            ("<games><Info>", "not read"),
        };
        int reads = 0;
        foreach (var (_, error) in cases) f.Expect(error);
        f.Load();
        foreach (var (body, error) in cases)
        {
            f.Server.Serve(CampaignPath, body);
            if (reads > 0) f.Promo.RequestHouseAds();
            f.StepUntilRequested(CampaignPath, ++reads);
            Assert.Contains(f.Errors, e => e.Contains(error));
            Assert.False(f.Promo.HasCatalogue);
        }
    }

    [Fact]
    public void A_document_type_declaration_is_refused_and_its_entities_never_fetched()
    {
        f.Expect("DTD");
        var secret = Path.Combine(f.DataFolder, "secret.txt");
        // The file holds exactly the text that switches the advert on, so if the local entity were
        // expanded, isCP_Available would come out true and the check below would fail.
        File.WriteAllText(secret, "1");
        f.Server.Serve(CampaignPath, $"""
            <?xml version="1.0"?>
            <!DOCTYPE games [
              <!ENTITY local SYSTEM "file://{secret}">
              <!ENTITY remote SYSTEM "{f.Server.Url("/entity.xml")}">
              <!ENTITY lol "lollollollollollollollol">
            ]>
            <games><Info><ShowCrossPromo>&local;</ShowCrossPromo><MainMenu>&remote;</MainMenu><Selection>1</Selection><Pause>1</Pause><Success>1</Success><Failure>&lol;</Failure></Info></games>
            """);
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);
        Assert.Contains(f.Errors, e => e.Contains("not read") && e.Contains("DTD"));
        Assert.False(f.Promo.HasCatalogue);
        Assert.False(f.Promo.isCP_Available);
        // The catalogue is the sole request, so the remote entity's address was not asked for.
        Assert.Equal([CampaignPath], f.Server.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_whose_video_is_this_game_is_skipped_only_when_installed(bool installed)
    {
        // Port 0 lets the system choose a free port; the game is then pointed at the address the
        // peer reports.
        using var peer = HostPeer.Listen("127.0.0.1:0");
        // A host that answers none has no activity to ask: an error line, and the app counts as not installed.
        peer.AutoAnswer = installed ? "object" : "none";
        if (!installed) f.Expect("the host has no current activity");
        f.Host.UseHost(HostInterop.Connect(peer.Address));
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"2\"/>"
            + GameXml(1, "b1", video: "/media/com.sortie.game.trailer.mp4") + GameXml(2, "b2")));
        f.Server.Serve("/media/com.sortie.game.trailer.mp4", "video bytes");
        f.Load();
        // When the app counts as installed, b1 is skipped and the catalogue is read again to pick
        // b2, which makes two requests. Otherwise b1 stays and one request is enough.
        f.StepUntilRequested(CampaignPath, installed ? 2 : 1);
        // The text is compared with the log as written, spelling included.
        Assert.Equal(installed, f.Host.Log.Contains("name matched intersitial"));
        Assert.Equal(installed ? ["b1", "b2"] : ["b1"], f.Host.Log.Texts.Where(t => t is "b1" or "b2"));
        // The skipped game's thumbnail routine still ran.
        Assert.True(f.Server.CountOf("/media/tank.png") >= 1);
        // Runs before the using declaration disposes the peer at the end of the method, so the
        // game's side closes first.
        f.Runtime.Host.Dispose();
    }

    /// <summary>Steps frames until the game has sent the host another line.</summary>
    private HostLine NextLine(HostPeer peer)
    {
        string? raw = null;
        // Polls with a zero wait because the line is sent by the game while frames step; a
        // blocking receive here would stop the very frames that produce it.
        f.StepUntil(() => peer.TryReceive(TimeSpan.Zero, out raw), "a line to the host");
        Assert.True(HostLine.TryParse(raw!, out var line, out _));
        return line;
    }

    [Fact]
    public void A_silent_host_holds_up_the_skip_rule_and_never_a_frame()
    {
        using var peer = HostPeer.Listen("127.0.0.1:0");
        // With no automatic answers, the game's questions stay open until the test replies itself.
        peer.AutoAnswer = null;
        var interop = HostInterop.Connect(peer.Address);
        // Long enough that a timeout does not settle the question before the late replies below.
        interop.ReplyTimeout = TimeSpan.FromSeconds(30);
        f.Host.UseHost(interop);
        // The greeting must be taken off the queue first, or the next Receive would return it in
        // place of the question.
        Assert.Equal("hello", peer.Receive(TimeSpan.FromSeconds(10)).Verb);
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"2\"/>"
            + GameXml(1, "b1", video: "/media/com.sortie.game.trailer.mp4") + GameXml(2, "b2")));
        f.Server.Serve("/media/com.sortie.game.trailer.mp4", "video bytes");
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);

        // Frames ran on while the question waited: the thumbnail routine fetched, nothing was decided.
        var asked = peer.Receive(TimeSpan.FromSeconds(10));
        // Field 1 is compared with itself because its value is not known beforehand; it identifies
        // the question, and the reply has to carry the same value to be matched with it.
        Assert.Equal(["field", asked[1], "com.android.boot.faker.HostPlayer", "currentActivity"], asked.Fields);
        Assert.True(f.Server.CountOf("/media/tank.png") >= 1);
        Assert.False(f.Host.Log.Contains("name matched intersitial"));

        // The host answers late, step by step; the skip rule then picks the next game.
        peer.Send("ret", asked[1], "object");
        // Each answer releases the next question: current activity, then package manager, then the
        // launch intent for b1. An object as the last answer means b1 is installed, and only then
        // does the skip take place.
        var manager = NextLine(peer);
        Assert.Equal("getPackageManager", manager[3]);
        peer.Send("ret", manager[1], "object");
        var intent = NextLine(peer);
        // The first three fields are dropped, leaving the method name and its argument.
        Assert.Equal(["getLaunchIntentForPackage", "b1"], intent.Fields.Skip(3));
        peer.Send("ret", intent[1], "object");
        f.StepUntilRequested(CampaignPath, 2);
        Assert.True(f.Host.Log.Contains("name matched intersitial"));
        Assert.Equal(["b1", "b2"], f.Host.Log.Texts.Where(t => t is "b1" or "b2"));
        interop.Dispose();
    }

    [Fact]
    public void A_catalogue_of_nothing_but_this_game_stops_refetching()
    {
        using var peer = HostPeer.Listen("127.0.0.1:0");
        peer.AutoAnswer = "object";
        f.Host.UseHost(HostInterop.Connect(peer.Address));
        // With a count of 1 each read picks b1 again, and each time it is skipped, so without a
        // limit the refetching would go on for ever.
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "b1", video: "/com.sortie.game.mp4")));
        f.Server.Serve("/com.sortie.game.mp4", "video bytes");
        f.Expect("picks in a row were skipped");
        f.Load();
        int bound = global::Sortie.Game.CrossPromo.CrossPromo.MaxSkipRefetches;
        // The first read is not a refetch, hence the extra one: a limit of 3 would give 4
        // requests.
        f.StepUntilRequested(CampaignPath, bound + 1);
        // Reaching the total does not show that the reads have stopped; the extra time lets a
        // further request turn up before the exact count is checked.
        f.Settle(120);
        Assert.Equal(bound + 1, f.Server.CountOf(CampaignPath));
        Assert.Contains(f.Errors, e => e.Contains($"{bound} picks in a row were skipped"));
        f.Runtime.Host.Dispose();
    }

    [Fact]
    public void The_server_setting_prefers_the_command_line_then_the_environment_then_the_scene()
    {
        var env = new Dictionary<string, string?>();
        // The lambda looks in the dictionary at each call, so later changes to env take effect
        // without setting it again.
        global::Sortie.Game.CrossPromo.PromoServer.Environment = name => env.GetValueOrDefault(name);
        global::Sortie.Game.CrossPromo.PromoServer.CommandLineValue = null;
        Assert.Equal("http://scene/cp/", global::Sortie.Game.CrossPromo.PromoServer.CampaignFolder("http://scene/cp/"));
        env[global::Sortie.Game.CrossPromo.PromoServer.EnvironmentVariable] = "http://env.example:8080";
        // An override replaces the whole scene address, and the fixed campaign path is appended to
        // the server it names.
        Assert.Equal("http://env.example:8080/campaigns/cp/", global::Sortie.Game.CrossPromo.PromoServer.CampaignFolder("http://scene/cp/"));
        Assert.Equal("http://env.example:8080/Int_Google.xml", global::Sortie.Game.CrossPromo.PromoServer.IconCatalogue("", "Int_Google.xml"));
        global::Sortie.Game.CrossPromo.PromoServer.CommandLineValue = "https://cli.example/promo";
        // The environment value is still set here, so this shows the command line winning. The
        // override's own path, /promo, is kept in front of the campaign path.
        Assert.Equal("https://cli.example/promo/campaigns/cp/", global::Sortie.Game.CrossPromo.PromoServer.CampaignFolder("http://scene/cp/"));

        // A bad override fetches nothing rather than falling back to the scene's address.
        f.Expect("is not an http or https server address");
        // The command line has to be cleared, or it would hide the bad environment value.
        global::Sortie.Game.CrossPromo.PromoServer.CommandLineValue = null;
        env[global::Sortie.Game.CrossPromo.PromoServer.EnvironmentVariable] = "file:///etc";
        Assert.Equal("", global::Sortie.Game.CrossPromo.PromoServer.CampaignFolder("http://scene/cp/"));
        Assert.Contains(f.Errors, e => e.Contains("SORTIE_PROMO_SERVER 'file:///etc' is not an http or https server address"));
    }
}
