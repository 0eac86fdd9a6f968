using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Engine.Net;

/// <summary>
/// The web services of one runtime: the download client and the address opener. Hosts and tests
/// replace them (short limits, a recording opener) before the scene starts. Main thread.
/// </summary>
public sealed class WebServices
{
    private static readonly ConditionalWeakTable<Runtime, WebServices> all = new();
    private static readonly Lazy<WebClient> sharedClient = new(() => new WebClient());

    public static WebServices Of(Runtime runtime) => all.GetValue(runtime, static _ => new WebServices());

    public WebClient Client { get; set; } = sharedClient.Value;

    public IUrlOpener Opener { get; set; } = new SystemUrlOpener();
}
