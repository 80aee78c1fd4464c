using System.Diagnostics;

namespace Holdout.Desktop.Tests;

/// <summary>The real game executable, started as a child process with a private data folder.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    /// <param name="environment">Variables to set (a null value removes one) after DISPLAY is settled.</param>
    public GameProcess(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string?>? environment = null)
    {
        DataDir = Directory.CreateTempSubdirectory("holdout-test-").FullName;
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

    private static string DotNet() => System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
