namespace Sortie.Game.Replays;

/// <summary>A replay file that cannot be played; the message is the one line that says why.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);
