using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Holdout.Platform;

/// <summary>What the game knew when it stopped, besides the error itself.</summary>
public sealed record CrashFacts(string Renderer, string Scene, int? Level, int Frame);

/// <summary>
/// The report a player can send when an error stops the game: version, platform, graphics renderer,
/// scene, level and the stack, with the user's home folder and name taken out. A marker beside it lets
/// the next start say once where the report is.
/// </summary>
public static class CrashReport
{
    public const string MarkerName = "last-crash.txt";

    /// <summary>The line the player reads when the game stops.</summary>
    public static string PlayerLine(string? reportPath) => reportPath is null
        ? "Holdout stopped because of an error; the report could not be written."
        : $"Holdout stopped because of an error; a report was written to {reportPath}";

    /// <summary>The report's text.</summary>
    public static string Compose(Exception error, CrashFacts facts, DateTime utc)
    {
        var b = new StringBuilder();
        b.AppendLine("Holdout crash report");
        Line(b, "version", GameVersion.Text);
        Line(b, "time", utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
        Line(b, "platform", $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        Line(b, "renderer", facts.Renderer);
        Line(b, "scene", facts.Scene);
        Line(b, "level", facts.Level is { } l ? l.ToString(CultureInfo.InvariantCulture) : "none");
        Line(b, "frame", facts.Frame.ToString(CultureInfo.InvariantCulture));
        b.AppendLine();
        b.AppendLine(error.ToString());
        return Scrub(b.ToString());
    }

    /// <summary>
    /// Writes the report into <paramref name="folder"/> (else the temporary folder) and the marker the
    /// next start reads; the report's path, or null when it could be written nowhere.
    /// </summary>
    public static string? Write(string folder, Exception error, CrashFacts facts, DateTime utc)
    {
        var text = Compose(error, facts, utc);
        var name = "crash-" + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
        foreach (var dir in new[] { folder, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(dir);
                var path = Path.GetFullPath(Path.Combine(dir, name));
                File.WriteAllText(path, text);
                try
                {
                    File.WriteAllText(Path.Combine(folder, MarkerName), path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The report is there all the same; only the next start's notice is lost.
                }
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Try the next place.
            }
        }
        return null;
    }

    /// <summary>
    /// The notice for a start after a crash, once: the marker is removed as it is read. Null when the
    /// last run ended well.
    /// </summary>
    public static string? TakeNotice(string folder)
    {
        var marker = Path.Combine(folder, MarkerName);
        string path;
        try
        {
            if (!File.Exists(marker))
            {
                return null;
            }
            path = File.ReadAllText(marker).Trim();
            File.Delete(marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // The marker is the game's own file, but a damaged one must not print pages or control characters.
        if (path.Length == 0 || path.Length > 4096 || path.Any(char.IsControl))
        {
            return "The last run of Holdout ended with an error.";
        }
        return $"The last run of Holdout ended with an error; its report is at {path}";
    }

    private static void Line(StringBuilder b, string key, string value) => b.Append(key).Append(": ").AppendLine(value);

    /// <summary>Takes the user's home folder and name out of paths in the text.</summary>
    internal static string Scrub(string text)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1)
        {
            // Only the whole folder where it starts a path: /home/al is no part of /home/alice or /srv/home/al.
            var pattern = @"(?<![\w.~/\\])" + Regex.Escape(home.TrimEnd('/', '\\')) + @"(?=[/\\\s'""]|$)";
            text = Regex.Replace(text, pattern, "~", RegexOptions.Multiline | RegexOptions.CultureInvariant);
        }
        var user = Environment.UserName;
        if (user.Length > 0)
        {
            foreach (var sep in new[] { '/', '\\' })
            {
                text = text.Replace($"{sep}{user}{sep}", $"{sep}USER{sep}", StringComparison.OrdinalIgnoreCase);
            }
        }
        return text;
    }
}
