namespace Sortie.Engine.Host;

/// <summary>
/// An object living in the host, known to both sides by its number. Main thread only, like the
/// rest of the host interop. Calls after the connection is lost do nothing (the loss is logged once).
/// </summary>
public sealed class HostObject
{
    private readonly HostInterop owner;

    internal HostObject(HostInterop owner, long id, string description)
    {
        this.owner = owner;
        Id = id;
        Description = description;
    }

    /// <summary>The number both sides use for this object.</summary>
    public long Id { get; }

    /// <summary>What the object is (its class, or where it came from), for log lines.</summary>
    public string Description { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Calls <paramref name="method"/> with string arguments; sends one line and waits for nothing.</summary>
    public void Call(string method, params string?[] args)
    {
        if (UsedAfterRelease(method)) return;
        owner.SendCall(Id, method, args);
    }

    /// <summary>
    /// Calls <paramref name="method"/> for the object it returns; the request's result is that object,
    /// or null when the host answers none. Nothing waits: a routine yields the request.
    /// </summary>
    public HostRequest RequestObject(string method, params string?[] args)
    {
        if (IsReleased) return new HostRequest($"{Description}.{method}()", $"Host object {Id} ({Description}) used after release");
        return owner.Fetch(Id, method, args, $"{Description}.{method}()");
    }

    /// <summary>Tells the host the game no longer uses this object.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        owner.SendFree(Id);
    }

    private bool UsedAfterRelease(string method)
    {
        if (!IsReleased) return false;
        Diagnostics.Log.Error($"Host object {Id} ({Description}) used after release: {method}");
        return true;
    }

    public override string ToString() => $"{Description} #{Id}";
}
