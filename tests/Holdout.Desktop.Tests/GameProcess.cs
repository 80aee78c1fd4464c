using System.Diagnostics;

namespace Holdout.Desktop.Tests;

/// <summary>The real game executable, started as a child process with a private data folder.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private readonly bool ownsDataDir;

    /// <param name="environment">Variables to set (a null value removes one) after DISPLAY is settled.</param>
    /// <param name="dataDir">A data folder kept by the caller (runs that follow each other); else a fresh one, removed after.</param>
    public GameProcess(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string?>? environment = null, string? dataDir = null)
    {
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("holdout-test-").FullName;
        var start = new ProcessStartInfo(DotNet()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Holdout.dll"));
        args = [.. args];
        if (!args.Contains("--data-dir"))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(DataDir);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }
        process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public string DataDir { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>Whether the game's settings file holds <paramref name="text"/> now.</summary>
    public bool HasSaved(string text)
    {
        var file = Path.Combine(DataDir, "settings.json");
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // Caught between the write and the rename; the next look sees it.
            return false;
        }
    }

    /// <summary>Waits until the settings file holds <paramref name="text"/>: the sign that a screen has been reached.</summary>
    public bool WaitForSaved(string text, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (HasSaved(text))
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits for the game to end; its exit code and what it wrote.</summary>
    public (int Code, string Out, string Err) Wait(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Asks the game to stop with <paramref name="signal"/> (as a desktop's session end does), then waits.</summary>
    public (int Code, string Out, string Err) Signal(string signal, TimeSpan timeout)
    {
        using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        return Wait(timeout);
    }

    public static (int Code, string Out, string Err) Run(string? display, TimeSpan timeout, params string[] args)
    {
        using var p = new GameProcess(args, display);
        return p.Wait(timeout);
    }

    public static (int Code, string Out, string Err) RunWith(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        using var p = new GameProcess(args, null, environment);
        return p.Wait(timeout);
    }

    /// <summary>Runs the game with a data folder that outlives the run.</summary>
    public static (int Code, string Out, string Err) RunIn(string dataDir, string? display, TimeSpan timeout, params string[] args)
    {
        using var p = new GameProcess(args, display, dataDir: dataDir);
        return p.Wait(timeout);
    }

    private static string DotNet() => System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        if (!ownsDataDir)
        {
            return;
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
