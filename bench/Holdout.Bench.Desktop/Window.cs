using System.Globalization;
using Holdout.Platform;
using Holdout.Platform.Desktop;
using Raylib_cs;

namespace Holdout.Bench.Desktop;

/// <summary>
/// The one window of the process: opened once and shared by every run of every mode. An X server
/// starts afresh when its last client leaves and turns newcomers away while it does, so a window
/// closed and the next one opened at once (or the next child process's) now and then fails to reach
/// the display; with this window open throughout, the display is never left empty.
/// HOLDOUT_BENCH_MSAA=1 or 0 forces multisampling on or off; unset, the game's default decides.
/// </summary>
internal static class Window
{
    public static bool Multisampled { get; private set; }

    public static bool Open()
    {
        bool? msaa = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_MSAA") switch { "1" => true, "0" => false, _ => null };
        using var world = new World(new WorldOptions { LogToConsole = false });
        if (DesktopHost.OpenWindow(new HostOptions { Antialias = msaa }, world) == DesktopHost.WindowState.Failed)
        {
            Console.Error.WriteLine("The benchmark could not open its window.");
            return false;
        }
        Multisampled = msaa ?? !GraphicsDriver.IsSoftware(GraphicsDriver.Renderer());
        return true;
    }

    public static void Close() => Raylib.CloseWindow();

    public static string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"msaa {(Multisampled ? "on" : "off")}, {GraphicsDriver.Renderer() ?? "renderer unknown"}");
}

/// <summary>The one line at the end of every mode that a script reads: "summary mode=M cores=N msaa=on|off key=value ...".</summary>
internal static class Summary
{
    public static void Print(string mode, IEnumerable<(string Key, string Value)> values) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary mode={mode} cores={Environment.ProcessorCount} msaa={(Window.Multisampled ? "on" : "off")} {string.Join(' ', values.Select(v => $"{v.Key}={v.Value}"))}"));
}
