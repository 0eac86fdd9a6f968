namespace Sortie.Game.Records;

/// <summary>A level's three medal times in seconds; a time of 0 or less is a medal the level does not give.</summary>
public readonly record struct MedalTimes(float Gold, float Silver, float Bronze)
{
    public Medal For(float seconds)
    {
        if (Earns(seconds, Gold)) return Medal.Gold;
        if (Earns(seconds, Silver)) return Medal.Silver;
        if (Earns(seconds, Bronze)) return Medal.Bronze;
        return Medal.None;
    }

    private static bool Earns(float seconds, float limit) => limit > 0f && seconds <= limit;
}
