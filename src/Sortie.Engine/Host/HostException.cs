namespace Sortie.Engine.Host;

/// <summary>A host operation that could not be done: no host, a lost connection, no answer, or the host's refusal.</summary>
public sealed class HostException : Exception
{
    public HostException(string message) : base(message) { }

    public HostException(string message, Exception inner) : base(message, inner) { }
}
