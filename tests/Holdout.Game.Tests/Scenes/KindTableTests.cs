/*
 * Keeps docs/kinds.md in step with the fighter and zombie records, and checks the order and gun
 * models that lookups rely on. Table builds the whole Markdown text from the records through Row
 * and N, and the first test compares it with the file found under RepositoryRoot. On a mismatch
 * the file is rewritten and the test still fails, so the next run passes if the records stay the
 * same.
 */
using System.Globalization;
using System.Text;
using Holdout.Game.Content;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;

namespace Holdout.Game.Tests.Scenes;

/// <summary>docs/kinds.md is written from the kind records; this test rewrites it and fails when it was stale.</summary>
public class KindTableTests
{
    [Fact]
    public void The_table_of_kinds_in_the_docs_is_the_one_the_records_give()
    {
        var path = Path.Combine(RepositoryRoot(), "docs", "kinds.md");
        // A missing file counts as empty text, so it is created by the write below and the test
        // fails once.
        var written = File.Exists(path) ? File.ReadAllText(path) : "";
        var table = Table();
        // The comparison is exact, down to spaces and line endings. The old text stays in written,
        // which is why the assertion fails even after the file has been put right.
        if (written != table)
        {
            File.WriteAllText(path, table);
        }
        Assert.True(written == table, "docs/kinds.md did not match the kind records; it has been rewritten, commit it.");
    }

    [Fact]
    public void Kinds_stand_where_they_are_looked_up_and_every_fighter_carries_a_gun_model_of_its_own()
    {
        // A fighter's Index must equal its position in the list: the third record has index 2.
        // Zombie kinds must likewise follow the order of the enum's values.
        Assert.Equal(Enumerable.Range(0, FighterKinds.All.Count), FighterKinds.All.Select(k => k.Index));
        Assert.Equal(Enum.GetValues<EnemyKind>(), ZombieKinds.All.Select(k => k.Kind));
        Assert.All(FighterKinds.All, k => Assert.True(GunModels.ByStyle.ContainsKey(k.Look.Gun), $"{k.Name} carries {k.Look.Gun}, which has no model"));
    }

    private static string Table()
    {
        var b = new StringBuilder();
        b.Append("# Kinds\n\n");
        b.Append("Written by `KindTableTests` from the records in `src/Holdout.Game/Scenes/Kinds/`; change the records, not this file.\n\n");
        b.Append("## Fighters\n\n");
        Row(b, "Kind", "Title", "Price", "Health", "Gun", "Gun model", "Damage", "Range", "Shots/s", "Magazine", "Reload s", "Upgrades", "Run speed", "Shot sound", "Marker");
        // Markdown needs one dash cell per heading, so 15 must change along with the columns here
        // and the cells in the loop.
        Row(b, [.. Enumerable.Repeat("---", 15)]);
        foreach (var k in FighterKinds.All)
        {
            Row(b, k.Name, k.Title, N(k.Price), N(k.Health), k.Gun.ToString(), k.Look.Gun.ToString(), N(k.Damage), N(k.Range), N(k.FireRate), N(k.Magazine),
                N(k.ReloadWait), $"{N(k.FirstUpgrade)}, {N(k.SecondUpgrade)}", N(k.RunSpeed), k.ShotSound, N(k.MarkerSize));
        }
        b.Append("\n## Zombies\n\n");
        Row(b, "Kind", "Name", "Health", "Speed", "Bite", "Bite every s", "Reach", "Radius", "Scale", "Bounty $", "Voice", "Bite sound", "Pursuit");
        Row(b, [.. Enumerable.Repeat("---", 13)]);
        foreach (var k in ZombieKinds.All)
        {
            // Pursuit is called to make a pursuit, and only the name of its type goes into the
            // table.
            Row(b, k.Kind.ToString().ToLowerInvariant(), k.Name, N(k.Health), N(k.Speed), N(k.BiteDamage), N(k.BiteInterval), N(k.StoppingDistance),
                N(k.Radius), N(k.Scale), N(k.Bounty), k.Voice, k.BiteSound, k.Pursuit().GetType().Name);
        }
        return b.ToString();
    }

    private static void Row(StringBuilder b, params string[] cells) => b.Append("| ").AppendJoin(" | ", cells).Append(" |\n");

    /// <summary>
    /// Up to three decimals with no trailing zeros: 2.50 gives 2.5 and 3 gives 3. The invariant
    /// culture keeps the decimal point the same on every machine, or the file would look stale on
    /// some.
    /// </summary>
    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Holdout.sln, and throws if
    /// it reaches the drive's root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Holdout.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
