using System.Globalization;

namespace Holdout.Platform;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

/// <summary>
/// The information and error logs: to the console, to a log file when one is set, and captured in
/// memory (the last few thousand lines) so tests can read them.
/// </summary>
public sealed class Log : IDisposable
{
    private const int CaptureLimit = 5000;
    private readonly List<LogEntry> captured = [];
    private StreamWriter? file;

    public Log(bool toConsole = true) => ToConsole = toConsole;

    /// <summary>
    /// Held by every log while it writes a line to the console, and by whatever points the process's
    /// console at nothing for a while (native libraries that chatter): a line written meanwhile from
    /// another thread then waits for the console to come back instead of being lost.
    /// </summary>
    public static object ConsoleLock { get; } = new();

    public bool ToConsole { get; set; }

    /// <summary>The frame stamped on new entries (the world sets it).</summary>
    internal int Frame { get; set; }

    public IReadOnlyList<LogEntry> Entries => captured;

    public IEnumerable<string> Errors => captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>Every error written since the log was made, including those the capture has dropped or a clear took away.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Writes errors to the error stream even when <see cref="ToConsole"/> is off (a headless run keeps its output for the outcome).</summary>
    public bool ErrorsToConsole { get; set; }

    public string? FilePath { get; private set; }

    /// <summary>Also writes to <paramref name="path"/> (appending); a file that cannot be opened is reported once.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Error($"The log file '{path}' cannot be written ({e.Message}); logging to the console only.");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Clear()
    {
        lock (captured)
        {
            captured.Clear();
        }
    }

    private void Write(LogLevel level, string text)
    {
        // A scene may be built on a worker while the window opens and says how that went.
        lock (captured)
        {
            WriteLocked(level, text);
        }
    }

    private void WriteLocked(LogLevel level, string text)
    {
        if (captured.Count >= CaptureLimit)
        {
            captured.RemoveRange(0, CaptureLimit / 2);
        }
        captured.Add(new LogEntry(level, text, Frame));
        var error = level == LogLevel.Error;
        if (error)
        {
            ErrorCount++;
        }
        if (ToConsole || (error && ErrorsToConsole))
        {
            lock (ConsoleLock)
            {
                (error ? Console.Error : Console.Out).WriteLine(text);
            }
        }
        if (file is not null)
        {
            try
            {
                file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "info ")} {text}"));
            }
            catch (IOException)
            {
                file = null;
            }
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
