using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// The window takes keys and clicks, never typed text, so the X library's table of key sequences
/// for typing accented letters is left empty while the window opens: the window's toolkit read the
/// whole table, thousands of lines, twice, a good part of the wait for the window. Keys still come
/// as keys. The player's own setting is put back once the window is open, so nothing started later
/// (the browser) goes without it.
/// </summary>
internal static partial class ComposeTable
{
    private const string Name = "XCOMPOSEFILE";
    private static bool skipping;
    private static string? before;

    /// <summary>Before a window opens, on the window's thread.</summary>
    public static void Skip()
    {
        if (skipping || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // The X library reads the process's own environment, which the runtime's copy does not reach.
            before = Current();
            skipping = Set("/dev/null");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The table is read as before.
        }
    }

    /// <summary>Once the window is open: the setting as it was.</summary>
    public static void Restore()
    {
        if (!skipping)
        {
            return;
        }
        skipping = false;
        Set(before);
    }

    /// <summary>The setting as the X library reads it; null when unset.</summary>
    internal static string? Current() => Marshal.PtrToStringUTF8(GetEnv(Name));

    /// <summary>Sets the setting for the X library (null unsets it); false if it could not.</summary>
    internal static bool Set(string? value) => (value is null ? UnsetEnv(Name) : SetEnv(Name, value, 1)) == 0;

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
