/*
 * Feeds awkward text from the promotion server through the real advert and inspects the whole log
 * afterwards. The theory crosses four entry points with each shared hostile sample, and
 * HostileText.AssertSafe judges the lines. A separate test covers text that arrives indirectly, as
 * the picture decoder's reason for refusing bytes. Server answers must be in place before Load,
 * since the advert begins its requests once the scene runs.
 */
using System.Security;
using Sortie.Tests.Shared;
using static Sortie.Game.Tests.CrossPromo.PromoFixture;

namespace Sortie.Game.Tests.CrossPromo;

/// <summary>What a promotion server says (catalogue values, answers, media bytes) reaches the log only as bounded single lines.</summary>
public sealed class PromoOutsideTextTests : IDisposable
{
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Passes the sample's index instead of its text, so test names stay readable; the number of
    /// cases is four times the number of samples.
    /// </summary>
    public static TheoryData<string, int> Paths()
    {
        var data = new TheoryData<string, int>();
        foreach (var path in new[] { "bundle id", "game id", "picture address", "redirect" })
            for (int i = 0; i < HostileText.Samples.Length; i++)
                data.Add(path, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Hostile_catalogue_values_and_answers_are_bounded_single_lines(string path, int sample)
    {
        var text = HostileText.Samples[sample];
        // Escaping covers the XML markup characters but leaves control characters as they are, so
        // a sample may reach the log as a parsed value or through a parse failure. The redirect
        // case uses the raw text, as it goes into an address and not into XML.
        var xml = SecurityElement.Escape(text);
        // Which error appears, if one does, depends on the path and the sample, so no particular
        // wording is named.
        f.Expect("");
        switch (path)
        {
            case "bundle id":
                f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, xml)));
                break;
            case "game id":
                f.Server.Serve(CampaignPath, Catalogue($"<count id=\"1\"/><game id=\"{xml}\"/>"));
                break;
            case "picture address":
                f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank", icon: xml)));
                break;
            case "redirect":
                f.Server.Redirect(CampaignPath, "ftp://evil/" + text);
                break;
        }
        f.Load();
        f.StepUntilRequested(CampaignPath, 1);
        // Waits past the catalogue's answer, because a bad picture address is reported only after
        // the catalogue has been read and the download tried.
        f.Settle(90);
        // Without this an empty log would pass the next check and prove nothing.
        Assert.NotEmpty(f.Host.Log.Lines);
        HostileText.AssertSafe(f.Host.Log.Lines);
    }

    /// <summary>A PNG whose chunk after the picture data has the type 00 00 00 00: the decoder's reason is all NULs.</summary>
    internal static byte[] PngWithNulChunk()
    {
        byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        byte[] ihdr = [0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        byte[] idat = [0, 0, 0, 2, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0x78, 0x9c, 0, 0, 0, 0];
        byte[] nul = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        return [.. header, .. ihdr, .. idat, .. nul];
    }

    [Fact]
    public void A_picture_the_decoder_refuses_with_a_reason_of_NULs_is_logged_as_a_printable_line()
    {
        f.Expect("Promo picture");
        // Takes the place of the sample picture that the fixture's constructor serves at this
        // address, so it must come after construction and before Load.
        f.Server.Serve("/media/tank.png", PngWithNulChunk());
        f.Server.Serve(CampaignPath, Catalogue("<count id=\"1\"/>" + GameXml(1, "com.example.tank")));
        f.Load();
        // Waits for the log line and not for the request, since the refusal comes later, when the
        // downloaded bytes are decoded.
        f.StepUntil(() => f.Errors.Any(e => e.StartsWith("Promo picture", StringComparison.Ordinal)), "the picture to be refused");
        var refused = Assert.Single(f.Errors, e => e.StartsWith("Promo picture", StringComparison.Ordinal));
        // The end of the message must survive a reason made of NULs; a line cut at the first NUL
        // would lose it.
        Assert.EndsWith("; not cached", refused);
        HostileText.AssertSafe(f.Host.Log.Lines);
    }
}
