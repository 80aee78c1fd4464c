namespace Holdout.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/Holdout.Bench -- physics</c>.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = PhysicsBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine($"usage: Holdout.Bench <{string.Join("|", Benches.Keys)}> [options]");
            return 2;
        }
        return bench(args[1..]);
    }
}
