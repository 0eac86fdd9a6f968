using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Engine.Net;

/// <summary>
/// The web services of one runtime: the download client and the address opener. Hosts and tests
/// replace them (short limits, a recording opener) before the scene starts. The session ends them
/// with the run (<see cref="End"/>), which stops the downloads still running. Main thread.
/// </summary>
public sealed class WebServices
{
    private static readonly ConditionalWeakTable<Runtime, WebServices> all = new();
    private WebClient? client;

    public static WebServices Of(Runtime runtime) => all.GetValue(runtime, static _ => new WebServices());

    /// <summary>The runtime's client, made on first use; one given here is the runtime's too, and ends with it.</summary>
    public WebClient Client
    {
        get => client ??= new WebClient();
        set => client = value;
    }

    /// <summary>Disposes the runtime's client: running downloads stop and leave no partial files.</summary>
    public static void End(Runtime runtime)
    {
        if (!all.TryGetValue(runtime, out var services)) return;
        services.client?.Dispose();
        services.client = null;
    }

    public IUrlOpener Opener { get; set; } = new SystemUrlOpener();
}
