namespace Sortie.Game.CrossPromo;

/// <summary>
/// Counts the refetches the skip rule causes in a row: a catalogue of nothing but this game would
/// otherwise be fetched again after every read, without end.
/// </summary>
internal struct SkipRefetchBound
{
    /// <summary>Refetches in a row that the skip rule may cause before it gives up.</summary>
    public const int Max = 8;

    private int inARow;

    /// <summary>Counts one more refetch: true while within the bound; past it false, and the count starts again.</summary>
    public bool Allow()
    {
        if (++inARow <= Max) return true;
        inARow = 0;
        return false;
    }

    /// <summary>A pick that was not skipped ends the run of refetches.</summary>
    public void Reset() => inARow = 0;
}
