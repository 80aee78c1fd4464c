using System.Globalization;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// Between waves, what comes next and when: "Wave 2 of 4 in 3 s", and the kinds the wave draws its
/// zombies from, each with its portrait and about how many of the wave it will be.
/// </summary>
public sealed class NextWaveBanner : Component
{
    public const int Slots = 5;

    public SceneObject? banner;
    public Text? title;
    public Image?[] slots = new Image?[Slots];
    public Text?[] labels = new Text?[Slots];
    public RawImage?[] pictures = new RawImage?[Slots];
    public Camera[] portraits = [];

    private WaveSpawner? spawner;
    private int shownWave = -1;
    private int shownSeconds = -1;

    protected override void Start() => spawner = World.FindFirst<WaveSpawner>();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var s = spawner;
        var show = s is { Exists: true, Finished: false, State: WaveSpawner.SpawnState.COUNTING } && s.WaveCountdown > 0f
            && gm.isPlayerMade && !gm.win && !gm.gameover && s.NextWave <= s.waves.Length;
        if (banner is not null && banner.ActiveSelf != show)
        {
            banner.SetActive(show);
            if (!show)
            {
                Film([]);
            }
        }
        if (!show || s is null)
        {
            return;
        }
        var seconds = (int)MathF.Ceiling(s.WaveCountdown);
        if (s.NextWave == shownWave && seconds == shownSeconds)
        {
            return;
        }
        if (s.NextWave != shownWave)
        {
            shownWave = s.NextWave;
            Fill(s.waves[shownWave - 1]);
        }
        shownSeconds = seconds;
        if (title is not null)
        {
            title.Value = string.Create(CultureInfo.InvariantCulture, $"Wave {shownWave} of {s.waves.Length} in {seconds} s\n{s.waves[shownWave - 1].count} zombies");
        }
    }

    /// <summary>The wave's kinds, most common first, and their shares of its count.</summary>
    public static List<(ZombieKind Kind, int About)> KindsOf(WaveSpawner.Wave wave)
    {
        // Plain loops: the banner fills in the first seconds of a fresh process, before queries over
        // pairs are compiled.
        var kinds = new List<ZombieKind>();
        var times = new List<int>();
        var total = 0;
        foreach (var t in wave.enemy)
        {
            ZombieKind? kind = null;
            foreach (var k in ZombieKinds.All)
            {
                if (k.Name == t.Name)
                {
                    kind = k;
                    break;
                }
            }
            if (kind is null)
            {
                continue;
            }
            total++;
            var at = kinds.Count - 1;
            while (at >= 0 && kinds[at] != kind)
            {
                at--;
            }
            if (at < 0)
            {
                kinds.Add(kind);
                times.Add(1);
            }
            else
            {
                times[at]++;
            }
        }
        // Most common first; kinds drawn as often keep the order they were first drawn in.
        var order = new List<int>();
        for (var i = 0; i < kinds.Count; i++)
        {
            var at = order.Count;
            while (at > 0 && times[order[at - 1]] < times[i])
            {
                at--;
            }
            order.Insert(at, i);
        }
        var about = new List<(ZombieKind Kind, int About)>(kinds.Count);
        foreach (var i in order)
        {
            about.Add((kinds[i], total == 0 ? 0 : (int)MathF.Round(wave.count * times[i] / (float)total)));
        }
        return about;
    }

    /// <summary>What a player calls a kind: "GirlZombie" is a girl, "ZombieDog" a dog.</summary>
    public static string Title(ZombieKind kind) => kind.Name.Replace("Zombie", "", StringComparison.Ordinal);

    private void Fill(WaveSpawner.Wave wave)
    {
        var kinds = KindsOf(wave);
        var shown = new List<int>();
        for (var i = 0; i < Slots; i++)
        {
            var on = i < kinds.Count;
            slots[i]?.SceneObject.SetActive(on);
            if (!on)
            {
                continue;
            }
            var (kind, about) = kinds[i];
            // The kinds are listed in the order of their enemy kind.
            var index = (int)kind.Kind;
            shown.Add(index);
            if (labels[i] is { } label)
            {
                label.Value = string.Create(CultureInfo.InvariantCulture, $"{Title(kind)}\n~{about}");
            }
            if (pictures[i] is { } picture && index < portraits.Length)
            {
                picture.Texture = portraits[index].TargetTexture;
            }
        }
        Film(shown);
    }

    /// <summary>Only the portraits on show are filmed, and only while the banner is up.</summary>
    private void Film(List<int> on)
    {
        for (var i = 0; i < portraits.Length; i++)
        {
            portraits[i].Enabled = on.Contains(i);
        }
    }

    /// <summary>The banner under the top bar, hidden until a wave is on its way.</summary>
    public static void Build(World world, SceneObject logic, bool portraitModels = true)
    {
        var (_, cameras) = Portraits.Zombies(world, portraitModels);
        var canvas = Ui.ScreenCanvas(world, "NextWaveCanvas", sortOrder: 5);
        // At the right edge, below the speed buttons and the hints: clear of the road and the spawn points.
        var panel = Ui.Panel(canvas.Transform, "NextWave", Place.TopRight(-20, -300, 500, 270), Palette.FighterPanel);
        var b = logic.AddComponent<NextWaveBanner>();
        b.banner = panel.SceneObject;
        b.portraits = cameras;
        b.title = Ui.Label(panel.Transform, "Title", Place.Top(0, -16, 480, 84), "", 28, Palette.Gold, bold: true);
        for (var i = 0; i < Slots; i++)
        {
            var slot = Ui.Panel(panel.Transform, $"Kind{i}", Place.TopLeft(11 + i * 97, -112, 90, 140), Palette.Trough);
            slot.RaycastTarget = false;
            var picture = Ui.Rect(slot.Transform, "Picture", Place.Top(0, -4, 84, 84)).SceneObject.AddComponent<RawImage>();
            b.slots[i] = slot;
            b.pictures[i] = picture;
            b.labels[i] = Ui.Label(slot.Transform, "Label", Place.Bottom(0, 2, 88, 50), "", 20, Color.White, bold: true);
        }
        panel.RaycastTarget = false;
        panel.SceneObject.SetActive(false);
    }
}
