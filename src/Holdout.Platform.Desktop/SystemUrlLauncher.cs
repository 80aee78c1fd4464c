using System.Diagnostics;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Hands a checked address to the system's opener, as one argument and never through a shell. On
/// Linux an address of another scheme than the web's (the store's) is opened only when some
/// application has claimed that scheme; otherwise the opener would only print its own complaint.
/// </summary>
internal sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(Uri address)
    {
        if (OperatingSystem.IsLinux() && address.Scheme is not ("http" or "https") && !HasSchemeHandler(address.Scheme))
        {
            return false;
        }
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

    /// <summary>Whether the desktop names a default application for <paramref name="scheme"/> (asked of xdg-mime, briefly).</summary>
    internal static bool HasSchemeHandler(string scheme)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("query");
            start.ArgumentList.Add("default");
            start.ArgumentList.Add("x-scheme-handler/" + scheme);
            using var p = Process.Start(start);
            if (p is null)
            {
                return false;
            }
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return false;
            }
            return p.ExitCode == 0 && output.Result.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
