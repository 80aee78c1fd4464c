using System.Globalization;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The level's keys. Each key presses a button the way a tap on it would, so a key never does what a
/// hidden, covered or locked button could not; the keys are found from the operations the buttons are
/// bound to, and each button's tooltip names its key. Tab chooses the next fighter, '[' and ']' step the
/// speed, F1 or H shows the help, and losing the window's focus pauses a running level.
/// </summary>
public sealed class LevelKeys : Component
{
    /// <summary>What each bound operation is called in its tooltip and which keys press it.</summary>
    private static readonly (string Method, string Tip, Key[] Keys)[] Bindings =
    [
        (nameof(GamePlayScript.BtnPause), "Pause", [Key.Space, Key.Escape]),
        (nameof(GamePlayScript.BtnResume), "Resume", [Key.Space, Key.Escape]),
        (nameof(GamePlayScript.Speed1x), "Normal speed", []),
        (nameof(GamePlayScript.Speed1Px), "One and a half times the speed", []),
        (nameof(GamePlayScript.Speed2x), "Twice the speed", []),
        (nameof(GamePlayScript.ShowStory), "The level's story", []),
        (nameof(GamePlayScript.BtnOk), "Close the story", [Key.Escape, Key.Enter]),
        (nameof(AddFighter.Add), "Buy a fighter for this ring", []),
        (nameof(AddFighter.Added), "Close the shop", [Key.Escape]),
        (nameof(PlayerUpgradion.Upgrade), "Upgrade the fire rate", [Key.U]),
        (nameof(PlayerUpgradion.EnableGernade), "Arm a grenade, then tap the ground", [Key.G]),
        (nameof(GamePlayScript.BtnReplay), "Play the level again", []),
        (nameof(GamePlayScript.BtnMenu), "Back to the main menu", []),
        (nameof(GamePlayScript.BtnNextLevel), "On to the next level", []),
    ];

    /// <summary>The lines of the help, key and what it does.</summary>
    public static readonly (string Keys, string Does)[] Help =
    [
        ("Esc", "close the top panel, else pause"),
        ("Space", "pause and resume"),
        ("[  ]", "slower, faster (1x, 1.5x, 2x)"),
        ("Tab", "choose the next fighter"),
        ("U", "upgrade the chosen fighter"),
        ("G", "arm the chosen fighter's grenade"),
        ("1 - 8", "buy that fighter while the shop is open"),
        ("F11", "full screen or window"),
        ("F3", "show colliders and paths"),
        ("F1 or H", "this help"),
    ];

    private static readonly float[] Speeds = [1f, 1.5f, 2f];
    private static readonly string[] SpeedMethods = [nameof(GamePlayScript.Speed1x), nameof(GamePlayScript.Speed1Px), nameof(GamePlayScript.Speed2x)];

    private readonly List<Button> buttons = [];
    private int fightersSeen = -1;
    // Only a window that had the keyboard can lose it: one opened without focus (no window manager) never pauses by itself.
    private bool focused;
    private float speed = 1f;

    /// <summary>The help panel, shown and hidden by F1 or H.</summary>
    public SceneObject? help;

    protected override void Start() => Scan();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        // Fighters bring their own panels: their buttons get their keys when they come.
        if (gm.CountFighters != fightersSeen)
        {
            fightersSeen = gm.CountFighters;
            Scan();
        }
        var running = Time.Scale > 0f && !gm.win && !gm.gameover;
        if (running)
        {
            speed = Time.Scale;
        }
        var app = App;
        if (focused && !app.Focused && running && Find(nameof(GamePlayScript.BtnPause)) is { } pause)
        {
            // Looking away should not cost a fighter: the pause panel waits for the player's return.
            World.Ui.TryPress(pause);
        }
        focused = app.Focused;

        var input = Input;
        if (input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.H))
        {
            help?.SetActive(!help.ActiveSelf);
        }
        else if (help is { ActiveSelf: true } && input.GetKeyDown(Key.Escape))
        {
            help.SetActive(false);
        }
        if (input.GetKeyDown(Key.LeftBracket))
        {
            StepSpeed(-1);
        }
        if (input.GetKeyDown(Key.RightBracket))
        {
            StepSpeed(+1);
        }
        if (input.GetKeyDown(Key.Tab) && running)
        {
            NextFighter();
        }
    }

    /// <summary>Gives every button of the scene the keys and tooltip its operation has.</summary>
    public void Scan()
    {
        buttons.Clear();
        buttons.AddRange(World.FindAll<Button>(includeInactive: true));
        foreach (var b in buttons)
        {
            foreach (var (method, tip, keys) in Bindings)
            {
                if (b.OnClick.Binds(method))
                {
                    b.Shortcuts = keys;
                    b.Tooltip = tip;
                }
            }
            if (b.OnClick.ArgumentOf(nameof(AddFighter.MakeFighter)) is int kind && kind >= 0 && kind < FighterKinds.All.Count)
            {
                b.Shortcuts = kind < 8 ? [Key.Digit1 + kind] : [];
                b.Tooltip = "Buy the " + FighterKinds.All[kind].Title.ToLowerInvariant();
            }
        }
    }

    private Button? Find(string method, object? argument = null)
    {
        foreach (var b in buttons)
        {
            if (b.Exists && b.OnClick.Binds(method, argument))
            {
                return b;
            }
        }
        return null;
    }

    private void StepSpeed(int step)
    {
        var now = Array.IndexOf(Speeds, speed);
        var next = Math.Clamp((now < 0 ? 0 : now) + step, 0, Speeds.Length - 1);
        if (next != now && Find(SpeedMethods[next]) is { } button)
        {
            World.Ui.TryPress(button);
        }
    }

    /// <summary>Chooses the fighter on the next ring, as a tap on that ring would, if nothing lies over it.</summary>
    private void NextFighter()
    {
        var rings = World.FindAll<RingBehaviour>()
            .Where(r => r.equiped && r.myPlayer is { Exists: true })
            .OrderBy(r => r.SceneObject.Name, StringComparer.Ordinal)
            .ToList();
        if (rings.Count == 0)
        {
            return;
        }
        var chosen = Game_Controller.Static?.player;
        var at = rings.FindIndex(r => r.myPlayer == chosen && r.isClicked);
        var ring = rings[(at + 1) % rings.Count];
        if (at >= 0 && rings.Count == 1)
        {
            return;
        }
        var cam = Camera.MainOf(World);
        if (cam is null)
        {
            return;
        }
        var p = cam.WorldToScreenPoint(ring.Transform.Position);
        if (p.Z <= 0f || World.Ui.HitTest(new System.Numerics.Vector2(p.X, p.Y)) is not null)
        {
            return;
        }
        ring.Tap();
    }

    /// <summary>The help panel and its close button, built into the level's interface.</summary>
    public static SceneObject BuildHelp(World world)
    {
        var canvas = Ui.ScreenCanvas(world, "HelpCanvas", sortOrder: 60);
        var panel = Ui.Panel(canvas.Transform, "HelpPanel", Place.Center(0, 0, 900, 170 + Help.Length * 52), Palette.FighterPanel);
        Ui.Label(panel.Transform, "Title", Place.Top(0, -60, 820, 80), "Keys", 56, Palette.Gold, bold: true);
        for (var i = 0; i < Help.Length; i++)
        {
            var y = -130 - i * 52;
            Ui.Label(panel.Transform, $"Key{i}", Place.TopLeft(60, y, 240, 48), Help[i].Keys, 32, Palette.Gold, bold: true);
            Ui.Label(panel.Transform, $"Does{i}", Place.TopLeft(320, y, 560, 48), Help[i].Does, 30, Color.White);
        }
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"keys for {buttons.Count} buttons");
}
