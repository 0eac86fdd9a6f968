using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Host;
using Sortie.Engine.Interface;
using Sortie.Engine.Storage;

namespace Sortie.Content.Tests.FrontEnd;

/// <summary>
/// The shipped content in a headless host, as a fresh run of the app: saved settings given up
/// front, clicks delivered through the interface like a mouse, and optionally a host application
/// on a temporary socket whose received messages can be read in order.
/// </summary>
internal sealed class FrontEndHost : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly HostPeer? peer;
    private readonly HostInterop? interop;

    public FrontEndHost(bool withHostApp = false, Action<SettingsStore>? settings = null)
    {
        var store = new SettingsStore();
        settings?.Invoke(store);
        Host = new HeadlessHost(new SessionOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Settings = store,
        });
        if (!withHostApp) return;
        peer = HostPeer.Listen(Path.Combine(Path.GetTempPath(), $"sortie-{Guid.NewGuid():N}"[..20] + ".sock"));
        interop = HostInterop.Connect(peer.Address);
        Assert.Equal("hello", peer.Receive(Wait).Verb);
        Host.UseHost(interop);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string? Scene => Host.Session.Scenes.ActiveSceneName;

    public SceneObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>Presses and releases the mouse over the middle of the named element, as laid out on a 1280 x 720 screen.</summary>
    public void Click(string name)
    {
        var ui = Runtime.Interface;
        ui.Layout(1280, 720);
        var r = Get<UIRect>(name).ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        ui.PointerDown(InterfaceSystem.MousePointerId, centre);
        ui.PointerUp(InterfaceSystem.MousePointerId, centre);
    }

    /// <summary>The next message the game sent to the host object, skipping object creation and release.</summary>
    public string NextMessage()
    {
        var p = peer ?? throw new InvalidOperationException("no host application");
        while (true)
        {
            var line = p.Receive(Wait);
            if (line.Verb == "call") return line[3];
        }
    }

    public void Dispose()
    {
        interop?.Dispose();
        peer?.Dispose();
        Host.Dispose();
    }
}
