using System.ComponentModel;
using System.Diagnostics;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services;

/// <summary>Opens URLs in the desktop's browser through xdg-open, started directly with an argument list (no shell).</summary>
public sealed class XdgUrlLauncher(string program = "xdg-open") : IUrlLauncher
{
    public bool Launch(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            // The browser outlives us; the runtime reaps the launcher process when it exits.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {program} to open {url.Host}: {ex.Message}");
            return false;
        }
    }
}
