using System.Collections;
using System.Xml;
using System.Xml.Linq;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Engine.Media;
using Sortie.Engine.Net;
using Sortie.Engine.Audio;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// The house advert for the maker's other games. Each run of the fetch routine reads the campaign
/// catalogue from the promotion server and picks the next game in turn; its picture and video are
/// cached once under the data folder; <see cref="ShowHouseAds"/> plays the video and then shows the
/// end card. Screens and buttons reach it through scene bindings; nothing else in the game calls it.
/// Main thread only; the downloads run in the platform and are polled.
/// </summary>
public partial class CrossPromo : Component
{
    /// <summary>This app's own package id: a promoted game whose video address contains it may be skipped.</summary>
    public const string AppPackageId = "com.sortie.game";

    /// <summary>Refetches in a row that the skip rule may cause before it gives up (a catalogue of nothing but this game).</summary>
    public const int MaxSkipRefetches = SkipRefetchBound.Max;

    private const long CatalogueMaxBytes = 256 * 1024;

    public bool isCP_Available;
    public bool isCP_MainMenu;
    public bool isCP_Selection;
    public bool isCP_Pause;
    public bool isCP_Success;
    public bool isCP_Failure;

    /// <summary>Shows the video while it plays; its object carries the advert's own sound source.</summary>
    public RawPicture? img;

    public VideoPlayer? vp;

    /// <summary>The video's sound output.</summary>
    public SoundSource? audioSource;

    private static CrossPromo? _instance;

    private string? bundleID;
    private string? promoText;
    private string? thumbURL;
    private string? link;

    /// <summary>This app's name in the catalogue: the catalogue file is this name followed by ".CrossPromo.xml".</summary>
    public string bundleId = "null";

    /// <summary>The campaign folder on the promotion server, ending in '/'; empty fetches nothing. Overridden by <see cref="PromoServer"/>.</summary>
    [SceneField] private string serverURL = "";

    private string crossPromoXMLUrlIOS = "";
    private string crossPromoXMLUrlWeb = "";
    private string crossPromoXMLUrlAndroid = "";
    private WebDownload? www;
    private Canvas? thisCanv;

    public Label? txtTitle;
    public Picture? imgPromo512;

    private bool network;
    private int countAds = 4;
    private static double pickGame;
    private static bool cacheTidied;
    private SkipRefetchBound skipRefetches;

    /// <summary>The picked game's video is cached.</summary>
    public bool adsAvailable;

    /// <summary>Raised when <see cref="ClosePromoGame"/> has put the game back, for the screen that opened the advert.</summary>
    public event Action? Closed;

    /// <summary>The advert found in the loaded scenes; once found, it survives scene loads.</summary>
    public static CrossPromo? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = Runtime.Current?.FindFirst<CrossPromo>();
                if (_instance is not null)
                {
                    var root = _instance.Object;
                    while (root.Parent is not null) root = root.Parent;
                    root.SurvivesSceneLoads = true;
                }
            }
            return _instance;
        }
    }

    /// <summary>A catalogue has been read (public for the screens that offer the advert).</summary>
    public bool HasCatalogue => network;

    /// <summary>
    /// The picked game's picture and video are both cached, as of the last checks and downloads, so
    /// <see cref="ShowHouseAds"/> would show the advert. Read every frame by the screens' buttons: no file is touched.
    /// </summary>
    public bool IsAdvertReady => network && downloaded && Vdownloaded;

    /// <summary>The address of the last catalogue asked for (empty when no server is set).</summary>
    public string CatalogueAddress => crossPromoXMLUrlWeb;

    /// <summary>Forgets the found instance and the rotation, as at app launch.</summary>
    public static void ResetClassState()
    {
        _instance = null;
        pickGame = 0;
        cacheTidied = false;
    }

    private WebClient Web => WebServices.Of(Runtime).Client;

    protected override void OnStart()
    {
        // Once a run, before this run downloads anything: what a cut-short run left half-written goes.
        if (!cacheTidied && CacheRoot is { } root)
        {
            cacheTidied = true;
            PromoCache.RemovePartials(root);
        }
        StartRoutine(Start());
    }

    /// <summary>The catalogue fetch routine: hides the advert, downloads the catalogue and reads it.</summary>
    private IEnumerator Start()
    {
        string folder = PromoServer.CampaignFolder(serverURL);
        string address = folder.Length == 0 ? "" : folder + Uri.EscapeDataString(bundleId ?? "null") + ".CrossPromo.xml";
        crossPromoXMLUrlAndroid = address;
        crossPromoXMLUrlWeb = address;
        crossPromoXMLUrlIOS = address;

        thisCanv = Object.Parent?.GetComponent<Canvas>();
        if (txtTitle == null) txtTitle = Runtime.Find("_t8t_title")?.GetComponent<Label>();
        if (imgPromo512 == null) imgPromo512 = Runtime.Find("_promo512")?.GetComponent<Picture>();
        PutCanvasOnTop();
        SetEndCardVisible(false);

        // The desktop is neither of the two phone platforms.
        string url = crossPromoXMLUrlWeb;
        if (url.Length == 0) yield break;
        var download = Web.Get(url, CatalogueMaxBytes);
        yield return download;
        if (download.Error.Length > 0)
            Log.Info("Interstitial ERROR: " + LogText.Preview(download.Error));
        else
            Read(download.Text, url);
        download.Dispose();
    }

    private void Read(string text, string url)
    {
        try
        {
            var doc = CatalogueXml.Parse(text);
            CrossPromoStatus(CatalogueXml.Select(doc, "games", "Info"));
            ProcessGamesCount(CatalogueXml.Select(doc, "games", "count"));
            ProcessGames(CatalogueXml.Select(doc, "games", "game"), url);
            network = true;
        }
        catch (Exception e) when (e is XmlException or CatalogueException)
        {
            Log.Error($"Campaign catalogue {LogText.Preview(url)} not read: {LogText.Preview(e.Message)}", "campaign catalogue not read");
        }
    }

    /// <summary>Reads the switches; the last "Info" wins, and without "ShowCrossPromo" no screen shows the advert.</summary>
    public void CrossPromoStatus(List<XElement> list)
    {
        foreach (var info in list)
        {
            isCP_Available = getVal(CatalogueXml.ChildText(info, "ShowCrossPromo"));
            isCP_MainMenu = getVal(CatalogueXml.ChildText(info, "MainMenu"));
            isCP_Selection = getVal(CatalogueXml.ChildText(info, "Selection"));
            isCP_Pause = getVal(CatalogueXml.ChildText(info, "Pause"));
            isCP_Success = getVal(CatalogueXml.ChildText(info, "Success"));
            isCP_Failure = getVal(CatalogueXml.ChildText(info, "Failure"));
        }
        if (!isCP_Available)
        {
            isCP_MainMenu = false;
            isCP_Selection = false;
            isCP_Pause = false;
            isCP_Success = false;
            isCP_Failure = false;
        }
    }

    public bool getVal(string val) => val == "1";

    private void ProcessGamesCount(List<XElement> list) => countAds = CatalogueRotation.Count(list, countAds);

    private void ProcessGames(List<XElement> list, string catalogueUrl)
    {
        pickGame = CatalogueRotation.Next(pickGame, countAds);
        bool picked = false;
        List<string?>? toAsk = null;
        foreach (var game in CatalogueRotation.Numbered(list, pickGame))
        {
            // Nothing is known of the new pick's media until its cache checks.
            downloaded = Vdownloaded = adsAvailable = false;
            bundleID = CatalogueXml.ChildName(game, "BundleId");
            promoText = CatalogueXml.ChildText(game, "Title");
            thumbURL = CatalogueXml.Resolve(catalogueUrl, CatalogueXml.ChildName(game, "IconUrl"));
            link = CatalogueXml.Resolve(catalogueUrl, CatalogueXml.ChildName(game, "VideoUrl"));
            Log.Info(LogText.Preview(bundleID));
            picked = true;
            if (link.Contains(AppPackageId, StringComparison.Ordinal)) (toAsk ??= new()).Add(bundleID);
            StartRoutine(setThumb());
        }
        if (toAsk is not null) StartRoutine(SkipIfInstalled(toAsk));
        else if (picked) skipRefetches.Reset();
    }

    /// <summary>The skip rule: the host's answer comes later, so the refetch follows the thumbnail routine it would have preceded.</summary>
    private IEnumerator SkipIfInstalled(List<string?> bundles)
    {
        bool skipped = false;
        foreach (var bundle in bundles)
        {
            var query = IsAppInstalled(bundle);
            yield return query;
            if (!query.Installed) continue;
            Log.Info("name matched intersitial");
            skipped = true;
        }
        if (skipped) RefetchForSkip();
        else skipRefetches.Reset();
    }

    private void RefetchForSkip()
    {
        if (skipRefetches.Allow())
            StartRoutine(Start());
        else
            Log.Error($"Campaign catalogue: {MaxSkipRefetches} picks in a row were skipped; not fetching again until the advert is requested");
    }

    /// <summary>Sorts the advert's canvas above every canvas of the loaded scenes.</summary>
    private void PutCanvasOnTop()
    {
        if (thisCanv is null) return;
        foreach (var canvas in Runtime.FindAll<Canvas>())
            if (canvas.SortingOrder >= thisCanv.SortingOrder)
                thisCanv.SortingOrder = canvas.SortingOrder + 1;
    }

    private void SetEndCardVisible(bool visible)
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        group.Alpha = visible ? 1f : 0f;
        group.BlocksInput = visible;
        group.Interactable = visible;
    }
}
