namespace Sortie.Engine.Testing;

/// <summary>Frame hosts a test makes in its helpers, disposed together when the test ends.</summary>
public sealed class FrameHosts : IDisposable
{
    private readonly List<FrameHost> made = new();

    public FrameHost New(int randomSeed = 12345)
    {
        var host = new FrameHost(randomSeed);
        made.Add(host);
        return host;
    }

    public void Dispose()
    {
        foreach (var host in made) host.Dispose();
        made.Clear();
    }
}
