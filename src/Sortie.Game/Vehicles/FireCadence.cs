namespace Sortie.Game.Vehicles;

/// <summary>
/// The game's fire cadence (tank, launcher, turret): a shot needs the clock past the last shot
/// time plus the rate, and the shot time then moves one rate past the clock, so consecutive shots
/// are at least twice the rate apart.
/// </summary>
public static class FireCadence
{
    /// <summary>True when a shot may go now; it then books the shot in <paramref name="nextFireTime"/>.</summary>
    public static bool TryFire(ref float nextFireTime, float clock, float rate)
    {
        if (!(clock > nextFireTime + rate)) return false;
        nextFireTime = clock + rate;
        return true;
    }
}
