using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Tries the display before the window is made: the native window code crashes on a display that is
/// named but dead, garbled or refuses us, so each of those is found here and said in words instead.
/// The window is drawn through X (on a Wayland desktop, through its X server).
/// </summary>
internal static partial class DisplayProbe
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Null when a window can be opened; else why not, as the end of one sentence.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            if (string.IsNullOrEmpty(wayland))
            {
                return "DISPLAY and WAYLAND_DISPLAY are unset";
            }
            var socket = WaylandSocket(wayland, environment("XDG_RUNTIME_DIR"));
            if (socket is null || !Answers(new UnixDomainSocketEndPoint(socket)))
            {
                return $"WAYLAND_DISPLAY '{Shown(wayland)}' does not answer and DISPLAY is unset";
            }
            return $"DISPLAY is unset, and the game draws through X (the Wayland desktop at '{Shown(wayland)}' has no X server named)";
        }
        return XProblem(x);
    }

    private static string? XProblem(string display)
    {
        if (probeConnection != 0)
        {
            return null;
        }
        if (ParseX(display) is not { } target)
        {
            return $"DISPLAY '{Shown(display)}' is not a display name";
        }
        // A local server is simply asked in: that is quick, and only a failure needs the slower socket
        // check to say why. A remote one is knocked on first, since the X library may hang on a silent host.
        var local = target.Host is null;
        nint handle = 0;
        if (local && Connect(1, ref handle) is { } missing)
        {
            return missing;
        }
        if (handle == 0)
        {
            var reached = local
                ? Answers(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{target.Number}"))
                    || (OperatingSystem.IsLinux() && Answers(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{target.Number}")))
                : AnswersTcp(target.Host!, 6000 + target.Number);
            if (!reached)
            {
                return $"DISPLAY '{Shown(display)}' does not answer";
            }
            // The server answers; whether it lets us in is its own decision (an X authority cookie). A
            // server that has just lost its last client resets and turns callers away for a moment: ask
            // again before calling it a refusal.
            if (Connect(8, ref handle) is { } broken)
            {
                return broken;
            }
        }
        if (handle == 0)
        {
            return $"DISPLAY '{Shown(display)}' refused the connection";
        }
        // Held until the window is made: a server whose last client leaves resets itself, and a
        // window opened on a server in the middle of that crashes.
        probeConnection = handle;
        return null;
    }

    /// <summary>
    /// Asks the X server in up to <paramref name="attempts"/> times, a moment apart, into
    /// <paramref name="handle"/>; null, or the line that says the X library itself is missing.
    /// The X library prints its own reason for a refusal; ours is the one line.
    /// </summary>
    private static string? Connect(int attempts, ref nint handle)
    {
        nint opened = 0;
        try
        {
            for (var attempt = 0; attempt < attempts && opened == 0; attempt++)
            {
                if (attempt > 0)
                {
                    Thread.Sleep(150);
                }
                QuietNative.Run(() => opened = XOpenDisplay(0));
            }
        }
        catch (DllNotFoundException)
        {
            return "the X library (libX11) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X library (libX11) is not usable";
        }
        handle = opened;
        return null;
    }

    private static nint probeConnection;

    /// <summary>Lets the connection of a successful probe go, once the window has its own.</summary>
    public static void Release()
    {
        if (probeConnection != 0)
        {
            XCloseDisplay(probeConnection);
            probeConnection = 0;
        }
    }

    /// <summary>
    /// Keeps a connection to the X display open until disposed: an X server starts afresh when its last
    /// client leaves and turns newcomers away meanwhile, so a window closed and opened again at once
    /// needs someone to stay. Nothing is held off X or when the display cannot be reached.
    /// </summary>
    public static IDisposable Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new Held(0);
        }
        nint handle = 0;
        try
        {
            QuietNative.Run(() => handle = XOpenDisplay(0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return new Held(handle);
    }

    private sealed class Held(nint handle) : IDisposable
    {
        private nint handle = handle;

        public void Dispose()
        {
            if (handle != 0)
            {
                XCloseDisplay(handle);
                handle = 0;
            }
        }
    }

    /// <summary>"[host]:N[.screen]" (host "unix" or empty: the local socket); null if it is not that.</summary>
    internal static (string? Host, int Number)? ParseX(string display)
    {
        var text = display;
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0 && text.IndexOf(':', StringComparison.Ordinal) > slash)
        {
            // "tcp/host:0", "unix/:0": the protocol prefix.
            var protocol = text[..slash];
            if (protocol is not ("tcp" or "inet" or "inet6" or "unix" or "local"))
            {
                return null;
            }
            text = text[(slash + 1)..];
        }
        var colon = text.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }
        var host = text[..colon];
        var rest = text[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        var number = dot >= 0 ? rest[..dot] : rest;
        if (dot >= 0 && !int.TryParse(rest[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return null;
        }
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 59535)
        {
            return null;
        }
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        if (host.Length > 0 && host != "unix" && host.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c == '/'))
        {
            return null;
        }
        return (host is "" or "unix" ? null : host, n);
    }

    internal static string? WaylandSocket(string name, string? runtimeDir)
    {
        if (Path.IsPathRooted(name))
        {
            return name;
        }
        return string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, name);
    }

    private static bool Answers(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var cancel = new CancellationTokenSource(ConnectTimeout);
            s.ConnectAsync(endPoint, cancel.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }

    private static bool AnswersTcp(string host, int port)
    {
        try
        {
            using var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var cancel = new CancellationTokenSource(ConnectTimeout);
            s.ConnectAsync(host, port, cancel.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }

    private static string Shown(string text)
    {
        var clean = new string([.. text.Select(c => char.IsControl(c) ? '?' : c)]);
        return clean.Length > 80 ? clean[..80] + "..." : clean;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
