using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Media;
using Sortie.Engine.Net;
using Sortie.Engine.Tests.Net;
using Sortie.Game.Tests.Vehicles;

namespace Sortie.Game.Tests.CrossPromo;

/// <summary>
/// The shipped house advert and promo icon in a small scene, a loopback web server standing in for
/// the promotion server (named by the command-line override), a temporary data folder, a recording
/// address opener and a scripted video decoder.
/// </summary>
internal sealed class PromoFixture : IDisposable
{
    public const string CampaignPath = "/campaigns/cp/com.sortie.game.CrossPromo.xml";

    public PromoFixture()
    {
        Server = new LoopbackWebServer();
        DataFolder = Directory.CreateTempSubdirectory("sortie-promo-").FullName;
        // The host's turn on the class-wide state comes first: the override is one of them.
        Host = TestContent.Host();
        try
        {
            global::Sortie.Game.CrossPromo.PromoServer.CommandLineValue = Server.Url("/");
            Media.DataFolder = DataFolder;
            Media.VideoDecoder = Video;
            WebServices.Of(Runtime).Opener = Opener;
            WebServices.Of(Runtime).Client = new WebClient(new DownloadLimits { Timeout = TimeSpan.FromSeconds(3) });
            // The media every catalogue names unless a test says otherwise.
            Server.ServeFile("/media/tank.png", SamplePicture);
            Server.Serve("/media/trailer.mp4", "video bytes");
        }
        catch
        {
            // xunit calls no Dispose after a failed constructor: a kept host would hold every later test's turn.
            Host.Dispose();
            Server.Dispose();
            throw;
        }
    }

    /// <summary>A real PNG (128 x 128) from the sample campaign.</summary>
    public static readonly string SamplePicture = Path.Combine(TestContent.Root, "..", "tools", "promo-sample", "media", "sky-ace.png");

    /// <summary>Declares an error line the test provokes.</summary>
    public void Expect(string fragment) => Host.ExpectError(fragment);

    public LoopbackWebServer Server { get; }
    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MediaServices Media => MediaServices.Of(Runtime);
    public ScriptedVideoDecoder Video { get; } = new();
    public RecordingOpener Opener { get; } = new();

    public string CacheFolder => Path.Combine(DataFolder, "promo");

    public global::Sortie.Game.CrossPromo.CrossPromo Promo => Host.Find("CrossPromo")!.GetComponent<global::Sortie.Game.CrossPromo.CrossPromo>()!;

    public global::Sortie.Game.CrossPromo.PromoIcon Icon => Host.Find("PromoIcon")!.GetComponent<global::Sortie.Game.CrossPromo.PromoIcon>()!;

    public SoundSource Music => Host.Find("Music")!.GetComponent<SoundSource>()!;

    /// <summary>A campaign catalogue: the switches all on, then <paramref name="body"/>.</summary>
    public static string Catalogue(string body, string info = AllOn) => $"<games>{info}{body}</games>";

    public const string AllOn = "<Info><ShowCrossPromo>1</ShowCrossPromo><MainMenu>1</MainMenu><Selection>1</Selection><Pause>1</Pause><Success>1</Success><Failure>1</Failure></Info>";

    public static string GameXml(int id, string bundle, string title = "T", string icon = "/media/tank.png", string video = "/media/trailer.mp4") =>
        $"<game id=\"{id}\"><BundleId>{bundle}</BundleId><Title>{title}</Title><IconUrl>{icon}</IconUrl><VideoUrl>{video}</VideoUrl></game>";

    /// <summary>Loads a scene with background music and the shipped advert (its fields overridden by <paramref name="promoFields"/>), and optionally the promo icon.</summary>
    public void Load(string promoFields = "", bool icon = false)
    {
        var overrides = promoFields.Length == 0 ? "" : $$"""
                overrides:
                  - path: CrossPromo
                    component: CrossPromo
                    fields: { {{promoFields}} }
            """;
        var iconYaml = icon ? """
              - name: Menu
                components: [ Canvas: {} ]
                children:
                  - prefab: ui/PromoIcon
            """ : "";
        var yaml = $$"""
            objects:
              - name: Music
                components:
                  - SoundSource: { Clip: { clip: "synth:click" }, Loop: true, PlayOnStart: true }
              - prefab: ui/HouseAdvert
            {{overrides}}
            {{iconYaml}}
            """;
        Assert.True(Host.LoadSceneText(yaml), "the fixture scene did not load");
    }

    /// <summary>Steps frames until the condition holds, for up to 10 s of real time (downloads run on the network).</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the server has answered <paramref name="count"/> requests for <paramref name="path"/> and a few frames more.</summary>
    public void StepUntilRequested(string path, int count)
    {
        StepUntil(() => Server.CountOf(path) >= count, $"{count} requests of {path}");
        Settle();
    }

    /// <summary>Lets answered downloads reach their routines: a second of frames with real time for the network.</summary>
    public void Settle(int frames = 70)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public IEnumerable<string> Errors => Host.Log.Errors;

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records the addresses the game asked the desktop to open.</summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>A decoder whose videos are <see cref="Frames"/> solid frames of 4 x 4 pixels at 10 per second, with a one-second sound.</summary>
internal sealed class ScriptedVideoDecoder : IVideoDecoder
{
    public int Frames { get; set; } = 10;
    public List<string> Opened { get; } = new();

    public IVideoStream Open(string path, int maxWidth, int maxHeight)
    {
        lock (Opened) Opened.Add(path);
        if (!File.Exists(path)) throw new VideoException($"no file {path}");
        return new Stream(Frames);
    }

    private sealed class Stream(int frames) : IVideoStream
    {
        private int left = frames;
        public int Width => 4;
        public int Height => 4;
        public double FrameRate => 10;
        public AudioClip? Sound { get; } = new("trailer", new float[44100], 44100);
        public bool Ended => left == 0;
        public string? Error => null;

        public bool TryTakeFrame(byte[] rgba)
        {
            if (left == 0) return false;
            left--;
            Array.Fill(rgba, (byte)200);
            return true;
        }

        public void Dispose() { }
    }
}
