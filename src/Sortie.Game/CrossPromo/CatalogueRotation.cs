using System.Xml.Linq;
using Sortie.Engine.Diagnostics;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// The turn by turn choice of a promoted game, alike for the campaign catalogue and the icon catalogue:
/// the last "count" gives the number of games, each read picks the next number (1 up to the count, then
/// 1 again), and every "game" of that number is the pick.
/// </summary>
internal static class CatalogueRotation
{
    /// <summary>
    /// The last "count" element's id; <paramref name="countAds"/> when there is none. With
    /// <paramref name="logEach"/>, each count read is logged after it.
    /// </summary>
    public static int Count(List<XElement> counts, int countAds, string? logEach = null)
    {
        foreach (var count in counts)
        {
            countAds = CatalogueXml.Id(count);
            if (logEach is not null) Log.Info(logEach + countAds);
        }
        return countAds;
    }

    /// <summary>The pick after <paramref name="pickGame"/>; a count of 0 or less picks game 1 every time.</summary>
    public static double Next(double pickGame, int countAds) => pickGame < countAds ? pickGame + 1 : 1;

    /// <summary>The games numbered <paramref name="pickGame"/>, in document order; a bad id on the way stops the reading there.</summary>
    public static IEnumerable<XElement> Numbered(List<XElement> games, double pickGame)
    {
        foreach (var game in games)
            if (CatalogueXml.Id(game) == pickGame)
                yield return game;
    }
}
