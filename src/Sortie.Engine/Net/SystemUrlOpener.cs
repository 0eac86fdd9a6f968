using System.ComponentModel;
using System.Diagnostics;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Net;

/// <summary>
/// Opens addresses with the desktop's own opener: xdg-open on Linux, open on macOS, the shell's
/// association on Windows. The address is one argument of a program started directly, never a
/// command line for a shell, so nothing in it can run as a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        if (!WebAddress.IsWeb(url))
        {
            Log.Error($"Not opening '{LogText.Preview(url.OriginalString)}': only http and https addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = false };
        if (OperatingSystem.IsWindows())
        {
            // Windows resolves the association itself; AbsoluteUri is escaped, so it stays one token.
            start = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(url.AbsoluteUri);
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open {LogText.Preview(url.AbsoluteUri)}: {LogText.Preview(e.Message)}");
            return false;
        }
    }
}
