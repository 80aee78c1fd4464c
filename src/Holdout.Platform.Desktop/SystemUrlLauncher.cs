using System.Diagnostics;

namespace Holdout.Platform.Desktop;

/// <summary>Hands a checked address to the system's opener, as one argument and never through a shell.</summary>
internal sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(address.OriginalString);
            using var p = Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
