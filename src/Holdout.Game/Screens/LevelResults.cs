using System.Globalization;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// How the player did in this level: kills by fighter kind, dollars earned and spent, fighters lost
/// and the time it took, shown under the win or loss panel. A win earns one to three stars by the
/// fighters lost, and the best stars of each level are kept for the level selection.
/// </summary>
public sealed class LevelResults : Component
{
    public const string GrenadeName = "Grenade";
    public const int StartingDollars = 500;

    public static LevelResults? Static;

    public SceneObject? panel;
    public Text? body;
    public Text? stars;

    private readonly Dictionary<string, int> kills = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> seen = [];
    private readonly List<SceneObject> standing = [];
    private int bounties;
    private float look;
    private bool ended;

    /// <summary>The settings key of a level's best stars (0 when it was never won).</summary>
    public static string StarsKey(int level) => string.Create(CultureInfo.InvariantCulture, $"BestStars{level}");

    /// <summary>Three stars with no fighter lost, two with one or two, one for any other win.</summary>
    public static int StarsFor(int fightersLost) => fightersLost == 0 ? 3 : fightersLost <= 2 ? 2 : 1;

    /// <summary>Stars written as the player sees them, filled then hollow.</summary>
    public static string StarText(int count) => new string('\u2605', Math.Clamp(count, 0, 3)) + new string('\u2606', 3 - Math.Clamp(count, 0, 3));

    public IReadOnlyDictionary<string, int> Kills => kills;
    public int Earned => StartingDollars + bounties;
    public int FightersLost => seen.Count - standing.Count;
    public int Stars { get; private set; }

    protected override void OnCreate() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (ended)
        {
            return;
        }
        look -= Time.Delta;
        if (look <= 0f || gm.win || gm.gameover)
        {
            // Fighters are counted a few times a second: who has stood on the field, who still stands.
            look = 0.25f;
            standing.Clear();
            World.FindAllWithTag("Player", standing);
            seen.UnionWith(standing);
        }
        if (gm.win || gm.gameover)
        {
            ended = true;
            End(gm.win);
        }
    }

    /// <summary>A zombie died; <paramref name="by"/> is the template name of what hit it last.</summary>
    public void Killed(string? by, int bounty)
    {
        bounties += bounty;
        var who = Who(by);
        kills[who] = kills.GetValueOrDefault(who) + 1;
    }

    private static string Who(string? by)
    {
        if (by is null)
        {
            return "Other";
        }
        var name = by.EndsWith("(Clone)", StringComparison.Ordinal) ? by[..^"(Clone)".Length] : by;
        return FighterKinds.All.FirstOrDefault(k => k.Name == name)?.Title ?? name;
    }

    private void End(bool won)
    {
        var level = _ProgressStore.GetCurrentLevelNumber();
        var dollars = _ProgressStore.GetCurrentDollars();
        Stars = won ? StarsFor(FightersLost) : 0;
        if (Stars > Settings.GetInt(StarsKey(level)))
        {
            Settings.SetInt(StarsKey(level), Stars);
        }
        var byKind = kills.Count == 0
            ? "none"
            : string.Join(", ", kills.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal).Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value}")));
        var time = TimeSpan.FromSeconds(Time.ElapsedExact);
        if (body is not null)
        {
            body.Value = string.Create(CultureInfo.InvariantCulture,
                $"Kills: {byKind}\nDollars earned {Earned} $, spent {Math.Max(0, Earned - dollars)} $   Fighters lost {FightersLost}   Time {(int)time.TotalMinutes}:{time.Seconds:00}");
        }
        if (stars is not null)
        {
            stars.Value = won ? StarText(Stars) : "";
        }
        panel?.SetActive(true);
    }

    /// <summary>The report's strip under the end panels, hidden until the level ends.</summary>
    public static void Build(World world, SceneObject logic)
    {
        var canvas = Ui.ScreenCanvas(world, "ReportCanvas", sortOrder: 45);
        var strip = Ui.Panel(canvas.Transform, "Report", Place.Bottom(0, 24, 1500, 200), Palette.FighterPanel);
        strip.RaycastTarget = false;
        var report = logic.AddComponent<LevelResults>();
        report.panel = strip.SceneObject;
        report.stars = Ui.Label(strip.Transform, "Stars", Place.Top(0, -36, 600, 60), "", 52, Palette.Gold, bold: true);
        report.body = Ui.Label(strip.Transform, "Body", Place.Bottom(0, 24, 1440, 96), "", 28, Color.White);
        strip.SceneObject.SetActive(false);
    }
}
