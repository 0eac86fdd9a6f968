using System.Collections;
using System.Xml;
using System.Xml.Linq;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Engine.Media;
using Sortie.Engine.Net;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// A small icon of one of the maker's other games, from the icon catalogue, in rotation: pressing it
/// opens the game's link and fetches the catalogue again, which picks the next game. The icon is
/// invisible (group alpha 0) from the start of each fetch until the picked game's icon has arrived.
/// Nothing is cached. Main thread only.
/// </summary>
public class PromoIcon : Component
{
    public const string AndroidCatalogue = "Int_Google.xml";
    public const string AppleCatalogue = "Int_Apple.xml";

    private const long CatalogueMaxBytes = 256 * 1024;
    private const long IconMaxBytes = 1024 * 1024;

    private string? promoText;
    private string? thumbURL;
    private string? link;

    /// <summary>Catalogue addresses per platform; empty fetches nothing. <see cref="PromoServer"/> overrides them.</summary>
    public string crossPromoXMLUrlIOS = "";
    public string crossPromoXMLUrlWeb = "";
    public string crossPromoXMLUrlAndroid = "";

    public Picture? promoImage;

    private int countAds = 4;
    private static double pickGame;
    private SkipRefetchBound skipRefetches;
    // Bumped by every pick and every fetch: an icon that arrives for an older one is not shown.
    private int pickSerial;

    /// <summary>The picked game's text (read, not shown here).</summary>
    public string? PromoText => promoText;

    /// <summary>Forgets the rotation, as at app launch.</summary>
    public static void ResetClassState() => pickGame = 0;

    private WebClient Web => WebServices.Of(Runtime).Client;

    protected override void OnStart() => StartRoutine(Start());

    /// <summary>The icon fetch routine.</summary>
    private IEnumerator Start()
    {
        pickSerial++;
        SetVisible(false);
        // The desktop is neither of the two phone platforms.
        string url = PromoServer.IconCatalogue(crossPromoXMLUrlWeb, AndroidCatalogue);
        if (url.Length == 0) yield break;
        var download = Web.Get(url, CatalogueMaxBytes);
        yield return download;
        if (download.Error.Length > 0)
        {
            Log.Info("Promo icon ERROR: " + LogText.Preview(download.Error));
            download.Dispose();
            yield break;
        }
        var text = download.Text;
        download.Dispose();
        try
        {
            var doc = CatalogueXml.Parse(text);
            ProcessGamesCount(CatalogueXml.Select(doc, "games", "count"));
            ProcessGames(CatalogueXml.Select(doc, "games", "game"), url);
        }
        catch (Exception e) when (e is XmlException or CatalogueException)
        {
            Log.Error($"Icon catalogue {LogText.Preview(url)} not read: {LogText.Preview(e.Message)}", "icon catalogue not read");
        }
    }

    private void ProcessGamesCount(List<XElement> list) => countAds = CatalogueRotation.Count(list, countAds, "PROMO ICONS # ");

    private void ProcessGames(List<XElement> list, string catalogueUrl)
    {
        pickGame = CatalogueRotation.Next(pickGame, countAds);
        bool picked = false, skipped = false;
        foreach (var game in CatalogueRotation.Numbered(list, pickGame))
        {
            promoText = CatalogueXml.ChildText(game, "promoText");
            thumbURL = CatalogueXml.Resolve(catalogueUrl, CatalogueXml.ChildName(game, "thumbURL"));
            link = CatalogueXml.Resolve(catalogueUrl, CatalogueXml.ChildName(game, "Link"));
            picked = true;
            pickSerial++;
            if (link.Contains(CrossPromo.AppPackageId, StringComparison.Ordinal))
            {
                Log.Info("Icon name matched");
                skipped = true;
            }
            StartRoutine(setThumb());
        }
        if (skipped)
        {
            if (skipRefetches.Allow())
                StartRoutine(Start());
            else
                Log.Error($"Icon catalogue: {SkipRefetchBound.Max} picks in a row were this game; not fetching again until the icon is pressed");
        }
        else if (picked)
        {
            skipRefetches.Reset();
        }
    }

    /// <summary>The icon routine: shows the picked game's icon once it has arrived whole.</summary>
    private IEnumerator setThumb()
    {
        int serial = pickSerial;
        var download = Web.Get(thumbURL, IconMaxBytes);
        yield return download;
        // A later fetch or pick (the skip rule, a press meanwhile) owns the icon now.
        if (serial == pickSerial && download.Progress == 1f)
        {
            var texture = ImageDecoder.TryDecode(download.Bytes, CacheNames.Stem(thumbURL), out var error);
            if (texture is null)
            {
                Log.Error($"Promo icon {LogText.Preview(thumbURL)}: {LogText.Preview(error)}", "promo icon refused");
            }
            else
            {
                if (promoImage != null) promoImage.Texture = texture;
                SetVisible(true);
            }
        }
        download.Dispose();
    }

    /// <summary>The icon's button: opens the picked game's link (web addresses only) and fetches the next game.</summary>
    public void goPromoGame()
    {
        if (WebAddress.Parse(link) is { } address)
            WebServices.Of(Runtime).Opener.Open(address);
        else if (!string.IsNullOrEmpty(link))
            Log.Error($"Promo icon link '{LogText.Preview(link)}' not opened: only http and https addresses are opened", "promo icon link refused");
        StartRoutine(Start());
    }

    private void SetVisible(bool visible)
    {
        var group = GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = visible ? 1f : 0f;
    }
}
