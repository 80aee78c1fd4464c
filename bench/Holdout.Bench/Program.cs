namespace Holdout.Bench;

/// <summary>Runs the named benchmark groups (all when none is named): <c>dotnet run -c Release --project bench/Holdout.Bench -- core</c>.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action> Groups = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = CoreBench.Run,
        ["scene"] = SceneBench.Run,
        ["physics"] = () => PhysicsBench.Run([]),
        ["battle"] = BattleBench.Run,
        ["autoplay"] = AutoplayBench.Run,
        ["reloads"] = ReloadBench.Run,
        ["warm"] = WarmBench.Run,
    };

    private static int Main(string[] args)
    {
        // Autoplay starts the game again and again and reloads plays for minutes; they run only when named.
        var names = args.Length == 0 ? Groups.Keys.Where(k => k is not ("autoplay" or "reloads" or "warm")).ToArray() : args;
        foreach (var name in names)
        {
            if (!Groups.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"Unknown benchmark group '{name}'. Known: {string.Join(", ", Groups.Keys)}.");
                return 2;
            }
            run();
        }
        return 0;
    }
}
