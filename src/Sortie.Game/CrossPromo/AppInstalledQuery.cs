using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// Whether an app is installed, asked of the host in three steps (its current activity, the
/// package manager, the launch intent for the package), each a request answered later. A routine
/// yields the query and then reads <see cref="Installed"/>; a silent host costs the routine time,
/// never a frame. A failed step is logged and answers no. Main thread only.
/// </summary>
public sealed class AppInstalledQuery : IAsyncOperation
{
    private readonly string? bundleID;
    private HostRequest? step;
    private int stage;
    private bool done;

    internal AppInstalledQuery(HostInterop host, string? bundleID)
    {
        this.bundleID = bundleID;
        // Without a host (a desktop run) the answer is no, at once.
        if (host.IsConnected) step = host.RequestStatic(CrossPromo.HostPlayerClass, "currentActivity");
        else done = true;
    }

    /// <summary>The answer, once <see cref="IsDone"/>.</summary>
    public bool Installed { get; private set; }

    public bool IsDone
    {
        get
        {
            while (!done && step!.IsDone) Advance(step);
            return done;
        }
    }

    float IAsyncOperation.Progress => IsDone ? 1f : 0f;

    private void Advance(HostRequest answered)
    {
        switch (stage++)
        {
            case 0:
                if (answered.Result is { } activity)
                {
                    step = activity.RequestObject("getPackageManager");
                    return;
                }
                Fail(answered.Error.Length > 0 ? answered.Error : "the host has no current activity");
                return;
            case 1:
                if (answered.Error.Length > 0)
                {
                    Fail(answered.Error);
                    return;
                }
                Log.Info(" ********LaunchOtherApp ");
                if (answered.Result is not { } packageManager)
                {
                    done = true;
                    return;
                }
                step = packageManager.RequestObject("getLaunchIntentForPackage", bundleID);
                return;
            default:
                if (answered.Error.Length > 0) Log.Info("exception" + LogText.Preview(answered.Error));
                Installed = answered.Result is not null;
                done = true;
                return;
        }
    }

    private void Fail(string reason)
    {
        Log.Error($"Cannot ask the host whether {LogText.Preview(bundleID)} is installed: {LogText.Preview(reason)}", "host installed-app question");
        done = true;
    }
}
