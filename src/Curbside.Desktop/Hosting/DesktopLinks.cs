using System.Diagnostics;
using System.Net.NetworkInformation;
using Curbside.Platform.Hosting;

namespace Curbside.Desktop.Hosting;

/// <summary>Hands checked web addresses to the desktop's opener and reports network reachability.</summary>
public static class DesktopLinks
{
    public static void Open(Uri uri)
    {
        // The address goes as a single argument, never through a shell.
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo { FileName = uri.AbsoluteUri, UseShellExecute = true }
            : new ProcessStartInfo { FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(psi);
    }

    public static NetworkReachability Reachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
