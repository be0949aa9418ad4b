/*
 * Reports whether a network is available and hands links that pass LinkPolicy to the platform's
 * opener program, returning false with a logged warning when a link is refused or its opener
 * cannot be started.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using Curbline.Platform;

namespace Curbline;

/// <summary>Application services of the desktop: links open in the user's browser.</summary>
public sealed class DesktopApplication : IApplicationServices
{
    public bool InternetReachable
    {
        get
        {
            // A failed query counts as offline, so callers get an answer and not an exception.
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public bool OpenUrl(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            Log.Warning($"Refused to open link '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            // The link goes as a single argument, never through a shell.
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            // True means the opener process started, not that a page was shown: its exit code
            // isn't awaited. Disposing the handle leaves the process running.
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open link '{url}': {e.Message}");
            return false;
        }
    }

    public void Quit() { }
}
