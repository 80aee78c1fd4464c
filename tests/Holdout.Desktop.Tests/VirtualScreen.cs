using System.Diagnostics;

namespace Holdout.Desktop.Tests;

/// <summary>
/// A private X screen (Xvfb, 1920x1080x24, so a 1080p window fits it) shared by the desktop tests, and real mouse input into it
/// through xdotool.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? server;

    public VirtualScreen()
    {
        if (!Tools.Available)
        {
            return;
        }
        // Xvfb picks a free display itself and names it only once it takes connections, so test runs
        // side by side never share one, and no run connects before its screen is up. It does not reset
        // when its last window closes: a game started just then would be refused while it did.
        var start = new ProcessStartInfo(Tools.Xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            server = p;
            Display = $":{n}";
            return;
        }
        if (!p.HasExited)
        {
            p.Kill();
        }
    }

    /// <summary>The X display to run the game on; a test fails clearly when none could be started.</summary>
    public string Display
    {
        get => display ?? throw new InvalidOperationException("Xvfb is installed but did not start a virtual screen within 10 s.");
        private init => display = value;
    }

    private readonly string? display;

    /// <summary>Runs xdotool with arguments; its output, trimmed.</summary>
    public string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo(Tools.XDoTool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        return output.Result.Trim();
    }

    /// <summary>The game's window, waited for until it is shown.</summary>
    public string FindGameWindow() =>
        XDoTool("search", "--sync", "--onlyvisible", "--name", "^Holdout$").Split('\n')[0].Trim();

    /// <summary>A left click held across a few frames at a point of the window (from its top-left corner).</summary>
    public void Click(string window, int x, int y)
    {
        XDoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        XDoTool("mousedown", "1");
        Thread.Sleep(50);
        XDoTool("mouseup", "1");
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit();
        }
        server?.Dispose();
    }
}

internal static class Tools
{
    public static readonly string Xvfb = Find("Xvfb");
    public static readonly string XDoTool = Find("xdotool");
    public static readonly string XProp = Find("xprop");

    public static bool Available => Xvfb.Length > 0 && XDoTool.Length > 0;

    public const string Missing = "Xvfb and xdotool are needed for the real-window checks (apt-get install xvfb xdotool).";

    private static string Find(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }
        return "";
    }
}

/// <summary>A test that needs a virtual screen; skipped, saying why, when the tools are missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (!Tools.Available)
        {
            Skip = Tools.Missing;
        }
    }

    /// <summary>Also needs xprop, to read what the window tells the desktop.</summary>
    public bool NeedsXProp
    {
        get => false;
        init
        {
            if (value && Skip is null && Tools.XProp.Length == 0)
            {
                Skip = "xprop is needed to read the window's properties (apt-get install x11-utils).";
            }
        }
    }
}

[CollectionDefinition(Name)]
public sealed class ScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen";
}

/// <summary>A table of cases that need a virtual screen; skipped, saying why, when the tools are missing.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        if (!Tools.Available)
        {
            Skip = Tools.Missing;
        }
    }
}
