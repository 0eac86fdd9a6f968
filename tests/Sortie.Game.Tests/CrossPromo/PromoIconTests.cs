/*
 * Drives the promo icon through its cycle: read the catalogue, pick a game, fetch its picture,
 * show, and on a press open the link and read the catalogue again. The loopback server's request
 * count for the catalogue tells a test which round the icon is in. CanvasGroup alpha is the sign
 * of visibility, and the fixture's recording opener collects the links instead of opening them.
 */
using Sortie.Engine.Interface;
using Sortie.Game.Tests.Vehicles;

namespace Sortie.Game.Tests.CrossPromo;

public sealed class PromoIconTests : IDisposable
{
    private const string CataloguePath = "/Int_Google.xml";

    private readonly PromoFixture f = new();

    public PromoIconTests()
    {
        f.Server.ServeFile("/icons/one.png", PromoFixture.SamplePicture);
        f.Server.ServeFile("/icons/two.png", PromoFixture.SamplePicture);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Inserts the values unescaped, so a caller must escape XML characters such as an ampersand in
    /// a link first.
    /// </summary>
    private static string Icon(int id, string text, string thumb, string link) =>
        $"<game id=\"{id}\"><promoText>{text}</promoText><thumbURL>{thumb}</thumbURL><Link>{link}</Link></game>";

    private CanvasGroup Group => f.Host.Find("PromoIcon")!.GetComponent<CanvasGroup>()!;

    [Fact]
    public void Icons_rotate_and_show_once_their_picture_has_arrived()
    {
        f.Server.Serve(CataloguePath, "<games><count id=\"2\"/>"
            + Icon(1, "One", "/icons/one.png", "https://example.com/one")
            + Icon(2, "Two", "/icons/two.png", "https://example.com/two") + "</games>");
        f.Load(icon: true);
        var texts = new List<string?>();
        var opened = new List<string>();
        // Three rounds over a catalogue of two games show the wrap back to the first. Each press
        // causes the next catalogue read, so the round number equals the number of requests to
        // wait for.
        for (int read = 1; read <= 3; read++)
        {
            f.StepUntilRequested(CataloguePath, read);
            f.StepUntil(() => Group.Alpha == 1f, "the icon to show");
            texts.Add(f.Icon.PromoText);
            // Alpha alone would not prove that the picture was there when the icon became visible.
            Assert.NotNull(f.Host.Find("PromoIcon")!.GetComponent<Picture>()!.Texture);
            f.Icon.goPromoGame();
            // Hidden again until the next game's icon is there.
            Assert.Equal(0f, Group.Alpha);
        }
        Assert.Equal(["One", "Two", "One"], texts);
        Assert.Equal(["https://example.com/one", "https://example.com/two", "https://example.com/one"], f.Opener.Opened.Select(u => u.AbsoluteUri));
        // The count is logged once per catalogue read, three times here, and not once per game.
        Assert.Equal(3, f.Host.Log.Texts.Count(t => t == "PROMO ICONS # 2"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    public void Links_other_than_web_addresses_are_never_opened(string link)
    {
        // The refusal is logged as an error, which has to be declared before the press provokes
        // it.
        f.Expect("not opened: only http and https");
        f.Server.Serve(CataloguePath, "<games><count id=\"1\"/>" + Icon(1, "One", "/icons/one.png", link.Replace("&", "&amp;")) + "</games>");
        f.Load(icon: true);
        f.StepUntilRequested(CataloguePath, 1);
        f.Icon.goPromoGame();
        Assert.Empty(f.Opener.Opened);
        Assert.Contains(f.Errors, e => e.Contains("not opened: only http and https"));
        // Pressing still fetches the next game.
        f.StepUntilRequested(CataloguePath, 2);
    }

    [Fact]
    public void A_game_linking_to_this_game_is_skipped_and_a_failed_icon_keeps_it_hidden()
    {
        f.Server.Serve(CataloguePath, "<games><count id=\"2\"/>"
            + Icon(1, "Self", "/icons/one.png", "https://play.google.com/store/apps/details?id=com.sortie.game")
            + Icon(2, "Other", "/icons/missing.png", "https://example.com/two") + "</games>");
        f.Expect("Promo icon");
        f.Load(icon: true);
        // No press happens in this test: the second request comes from the icon itself, which
        // passes over the game whose link carries this game's own id and reads the catalogue
        // again.
        f.StepUntilRequested(CataloguePath, 2);
        f.StepUntilRequested("/icons/missing.png", 1);
        Assert.Contains("Icon name matched", f.Host.Log.Texts);
        // The text is already that of the second game although its picture failed, so only the
        // alpha keeps the half-filled icon out of sight.
        Assert.Equal("Other", f.Icon.PromoText);
        Assert.Equal(0f, Group.Alpha);
    }
}
