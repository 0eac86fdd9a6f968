using System.Globalization;

namespace Sortie.Game.Records;

/// <summary>How a record time reads: minutes, seconds and hundredths, "1:23.46".</summary>
public static class RaceTime
{
    public static string Format(float seconds)
    {
        int hundredths = (int)MathF.Round(Math.Max(seconds, 0f) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
