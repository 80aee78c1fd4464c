using System.Reflection;

namespace Holdout.Platform;

/// <summary>
/// The version this build was made as (the last tag, else the project version and the commit), the
/// same text on the main menu, from the version option, in crash reports and in the release's file names.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
