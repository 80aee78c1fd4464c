namespace Holdout.Platform;

/// <summary>Opens an address with the system's handler; the host supplies the real one.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens an address already checked by <see cref="AppServices.OpenUrl"/>; false when it could not.</summary>
    bool Launch(Uri address);
}

/// <summary>
/// What the game asks of the application: quit, open an address, vibrate, the platform's flags and
/// the cursor. Headless, addresses are recorded instead of opened.
/// </summary>
public sealed class AppServices
{
    /// <summary>The only schemes handed to the system: web pages and the store app.</summary>
    public static readonly IReadOnlySet<string> AllowedSchemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "http", "https", "market" };

    private readonly Log log;
    private readonly List<string> opened = [];

    internal AppServices(Log log) => this.log = log;

    public bool QuitRequested { get; private set; }
    public bool IsTouchSupported { get; set; }
    public bool IsWebBuild { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Vibrations asked for so far; the desktop host shakes the view for each.</summary>
    public int VibrationCount { get; private set; }

    public event Action? Vibrated;

    public IUrlLauncher? UrlLauncher { get; set; }

    /// <summary>A line for the player that the first screen shows once (the last run's crash report); null for none.</summary>
    public string? StartNotice { get; set; }

    /// <summary>Addresses handed to the launcher (or, without one, that would have been).</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    public void Quit() => QuitRequested = true;

    /// <summary>Whether the window has the keyboard (the host keeps it up to date; headless it always has).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Whether the window fills the screen without borders (kept by the host).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set to ask the host to switch between a window and full screen at the next frame.</summary>
    public bool FullscreenToggleRequested { get; set; }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    /// <summary>
    /// Opens an absolute http, https or store address through the system. Anything else (another
    /// scheme, a relative path, control characters) is refused with one logged error.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!IsSafeAddress(address, out var uri))
        {
            log.Error($"Refused to open '{Printable(address)}': only absolute http, https and market addresses are opened.");
            return false;
        }
        opened.Add(uri.OriginalString);
        if (UrlLauncher is null)
        {
            log.Info($"Would open {uri.OriginalString}");
            return true;
        }
        var ok = UrlLauncher.Launch(uri);
        if (!ok)
        {
            // Usual on a desktop for the store's address: worth a line, not an error.
            log.Info($"Nothing on this system opens {uri.OriginalString}; it was not opened.");
        }
        return ok;
    }

    public static bool IsSafeAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048)
        {
            return false;
        }
        foreach (var ch in address)
        {
            if (char.IsControl(ch) || ch == ' ')
            {
                return false;
            }
        }
        // An argument starting with '-' could be taken for an option by the system's opener.
        if (address.StartsWith('-'))
        {
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || !AllowedSchemes.Contains(parsed.Scheme))
        {
            return false;
        }
        if (parsed.Scheme is "http" or "https" && string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    private static string Printable(string? s) =>
        s is null ? "" : new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
