using Sortie.Engine.Diagnostics;
using Sortie.Engine.Net;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// Where the promotion catalogues come from. The scene data holds the default (empty in the shipped
/// content, so the game asks no server anything); <c>--promo-server URL</c> and then the environment
/// variable <see cref="EnvironmentVariable"/> override it for the campaign folder and the icon
/// catalogue alike. Only http and https addresses are used.
/// </summary>
public static class PromoServer
{
    public const string EnvironmentVariable = "SORTIE_PROMO_SERVER";

    /// <summary>The campaign catalogues' folder under a server.</summary>
    public const string CampaignPath = "campaigns/cp/";

    /// <summary>Set by the command line (--promo-server); wins over the environment.</summary>
    public static string? CommandLineValue { get; set; }

    /// <summary>Read instead of the process environment (tests); null reads the real one.</summary>
    public static Func<string, string?>? Environment { get; set; }

    /// <summary>The configured server root ending in '/', or null when neither the command line nor the environment names one.</summary>
    public static string? Override
    {
        get
        {
            var text = CommandLineValue;
            string source = "--promo-server";
            if (string.IsNullOrWhiteSpace(text))
            {
                text = (Environment ?? System.Environment.GetEnvironmentVariable)(EnvironmentVariable);
                source = EnvironmentVariable;
            }
            if (string.IsNullOrWhiteSpace(text)) return null;
            var uri = WebAddress.Parse(text);
            if (uri is null || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            {
                Log.Error($"{source} '{LogText.Preview(text)}' is not an http or https server address; no promotions are fetched");
                return "";
            }
            var root = uri.AbsoluteUri;
            return root.EndsWith('/') ? root : root + "/";
        }
    }

    /// <summary>The campaign folder: the override's, else <paramref name="sceneDefault"/> (may be empty: nothing is fetched).</summary>
    public static string CampaignFolder(string? sceneDefault) =>
        Override is { } root ? (root.Length == 0 ? "" : root + CampaignPath) : sceneDefault ?? "";

    /// <summary>The icon catalogue: the override's root with <paramref name="fileName"/>, else <paramref name="sceneDefault"/>.</summary>
    public static string IconCatalogue(string? sceneDefault, string fileName) =>
        Override is { } root ? (root.Length == 0 ? "" : root + fileName) : sceneDefault ?? "";

    /// <summary>Back to no override, as at launch.</summary>
    public static void ResetClassState()
    {
        CommandLineValue = null;
        Environment = null;
    }
}
