using System.Diagnostics;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Rendering;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>
/// Windows opened one after another on an X server that resets when its last client leaves
/// (xvfb-run's default): the next window used to find the server mid-reset and could not open.
/// </summary>
[Collection(WindowCollection.Name)]
public class ResettingServerWindowTests
{
    [DisplayFact]
    public void Windows_opened_one_after_another_on_a_resetting_server_all_open()
    {
        using var server = PrivateServer.Start();
        if (server is null) return;   // no Xvfb here to start a server of our own
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(server.Display);
        try
        {
            for (int run = 0; run < 12; run++)
            {
                using var log = LogCapture.Start();
                using var session = new Session(new SessionOptions());
                var camera = new SceneObject("Camera");
                camera.AddComponent<Camera>();
                session.Runtime.Add(camera);
                int code = WindowHost.Run(session, new WindowOptions { Width = 320, Height = 180, Frames = 2 });
                Assert.True(code == 0, $"window {run + 1}: {string.Join(" | ", log.Texts)}");
            }
        }
        finally
        {
            SetDisplay(display);
        }
    }

    // The X libraries read the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", display, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int unsetenv(string name);

    /// <summary>An Xvfb of the test's own, started as xvfb-run starts it (without -noreset).</summary>
    private sealed class PrivateServer : IDisposable
    {
        private readonly Process process;

        private PrivateServer(Process process, string display) => (this.process, Display) = (process, display);

        public string Display { get; }

        public static PrivateServer? Start()
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            // -displayfd 1: the server picks a free number and writes it to its standard output once it accepts connections.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            Process process;
            try
            {
                process = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var number = process.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            return new PrivateServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
