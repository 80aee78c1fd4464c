using System.Globalization;

namespace Holdout.Game.Content;

/// <summary>
/// Where the mistakes of one level file go, and where each list item the reader kept stood in the file,
/// so a check over the loaded level still names the file's own index (rings[3], not the third ring kept).
/// </summary>
internal sealed class LevelReport(string file, List<ContentError> errors)
{
    private readonly Dictionary<string, List<int>> kept = [];
    private readonly Dictionary<string, int> authored = [];

    /// <summary>The level the file holds by its name, when it is known.</summary>
    public int? Expected { get; init; }

    /// <summary>Mistakes reported so far (of every file sharing the list); a reader compares it before and after.</summary>
    public int Count => errors.Count;

    public void Error(string field, string problem) => errors.Add(new ContentError(file, field, problem));

    /// <summary>The path in the file of item <paramref name="index"/> of a loaded list.</summary>
    public string At(string list, int index) =>
        $"{list}[{(kept.TryGetValue(list, out var k) && index < k.Count ? k[index] : index)}]";

    /// <summary>How many items the file wrote in a list, kept or not; null when the list is not a list.</summary>
    public int? Authored(string list) => authored.TryGetValue(list, out var n) ? n : null;

    internal void ListRead(string list, int count)
    {
        authored[list] = count;
        kept[list] = [];
    }

    internal void Kept(string list, int index) => kept[list].Add(index);

    /// <summary>A number as the messages write it.</summary>
    public static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
