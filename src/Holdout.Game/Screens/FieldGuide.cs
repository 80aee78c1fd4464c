/*
 * Ties a list of buttons, a set of portrait cameras and the kind records together by one entry
 * number, fighters first and zombies after. Build lays out the hidden panel once; Open works out
 * afresh which entries are met, shows the panel and chooses an entry; Choose switches the picture
 * and texts; Close hides it and stops the cameras. Met and Describe are static and need no panel,
 * only an entry from 0 to Count - 1.
 */
using System.Globalization;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The field guide, from the main menu: every fighter kind the player has unlocked and every zombie
/// kind the unlocked levels send, each turning on its stand with its numbers from its kind record.
/// Kinds still to come show as locked.
/// </summary>
public sealed class FieldGuide : Component
{
    public SceneObject? panel;
    public RawImage? picture;
    public Text? title;
    public Text? numbers;
    public Button[] entries = [];
    /// <summary>
    /// Runs parallel to entries: Choose checks its range against this array and then indexes both,
    /// so they need the same length and order.
    /// </summary>
    public Camera[] portraits = [];

    /// <summary>
    /// Stays at -1 until a first choice, and survives Close so that reopening returns to the same
    /// kind.
    /// </summary>
    private int chosen = -1;

    /// <summary>Entries 0 to 7 are the fighter kinds, then the zombie kinds in their own order.</summary>
    public static int Count => FighterKinds.All.Count + ZombieKinds.All.Count;

    /// <summary>Whether the player has met the kind at <paramref name="entry"/>: unlocked it, or reached a level that sends it.</summary>
    public static bool Met(SettingsStore settings, IReadOnlyList<LevelData> levels, int entry)
    {
        if (entry < FighterKinds.All.Count)
        {
            // The stored number counts unlocked fighters, so 3 means entries 0, 1 and 2 are met.
            // The minimum of 1 keeps the first fighter open when nothing is stored.
            return entry < Math.Max(1, settings.GetInt(_ProgressStore.WeaponKey));
        }
        var kind = ZombieKinds.All[entry - FighterKinds.All.Count].Kind;
        var reached = Math.Max(1, settings.GetInt(_ProgressStore.LevelKey));
        // The reached level itself counts, so its zombies are shown before it has been won.
        return levels.Any(l => l.Level <= reached && l.Waves.Any(w => w.Enemy.Contains(kind)));
    }

    /// <summary>What the guide says of a kind, from its record.</summary>
    public static (string Title, string Numbers) Describe(int entry)
    {
        if (entry < FighterKinds.All.Count)
        {
            var f = FighterKinds.All[entry];
            var stats = string.Join("\n", ShopPanel.Stats(f));
            // The invariant culture keeps a decimal point in every language, and 0.# drops an
            // empty decimal: 1.5 stays 1.5 while 2.0 shows as 2.
            return (f.Title, string.Create(CultureInfo.InvariantCulture,
                $"Price {f.Price} $\n{stats}\nMagazine {f.Magazine}, reload {f.ReloadWait:0.#} s\nUpgrades {f.FirstUpgrade} $ and {f.SecondUpgrade} $"));
        }
        var z = ZombieKinds.All[entry - FighterKinds.All.Count];
        // The bounty is worked out from the same Gun value that ZombieTemplates gives the live
        // target.
        return (NextWaveBanner.Title(z), string.Create(CultureInfo.InvariantCulture,
            $"Health {z.Health:0}\nSpeed {z.Speed:0.#} m/s\nBite {z.BiteDamage:0} every {z.BiteInterval:0.#} s\nBounty {Target.Bounty(z.Gun)} $"));
    }

    public void Open()
    {
        var (levels, _) = ContentCheck.CheckAll();
        for (var i = 0; i < entries.Length; i++)
        {
            var met = Met(Settings, levels, i);
            entries[i].Interactable = met;
            // The panel is still inactive at this point, so the search has to include inactive
            // objects or the labels would not be found.
            if (entries[i].GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = met ? Describe(i).Title : "Locked";
            }
        }
        panel?.SetActive(true);
        // Must follow the loop above, since Choose refuses entries that are not interactable. With
        // nothing chosen yet, -1 becomes 0, the fighter that is always met.
        Choose(Math.Max(0, chosen));
    }

    public void Close()
    {
        panel?.SetActive(false);
        foreach (var cam in portraits)
        {
            cam.Enabled = false;
        }
    }

    public void Choose(int entry)
    {
        // A number out of range or a locked entry leaves the current choice as it is.
        if (entry < 0 || entry >= portraits.Length || !entries[entry].Interactable)
        {
            return;
        }
        chosen = entry;
        for (var i = 0; i < portraits.Length; i++)
        {
            // Only the chosen kind's camera runs, so the others cost no rendering while the guide
            // is open.
            portraits[i].Enabled = i == entry;
        }
        if (picture is not null)
        {
            picture.Texture = portraits[entry].TargetTexture;
        }
        var (name, text) = Describe(entry);
        if (title is not null)
        {
            title.Value = name;
        }
        if (numbers is not null)
        {
            numbers.Value = text;
        }
    }

    public static FieldGuide Build(World world, int sortOrder)
    {
        var canvas = Ui.ScreenCanvas(world, "FieldGuideCanvas", sortOrder);
        var panel = Ui.Panel(canvas.Transform, "FieldGuide", Place.Center(0, 0, 1720, 940), Palette.FighterPanel);
        // The component lives on the canvas rather than the panel, so hiding the panel does not
        // deactivate it.
        var g = canvas.SceneObject.AddComponent<FieldGuide>();
        g.panel = panel.SceneObject;
        g.portraits = Portraits.Guide(world);
        Ui.Label(panel.Transform, "Heading", Place.Top(0, -56, 1600, 80), "Field guide", 60, Palette.Gold, bold: true);
        g.entries = new Button[Count];
        for (var i = 0; i < Count; i++)
        {
            var fighter = i < FighterKinds.All.Count;
            // Rows restart for the second column: with eight fighters, entry 8 is zombie row 0 at
            // x 520. Rows are 84 apart and buttons 70 high, leaving a gap of 14.
            var row = fighter ? i : i - FighterKinds.All.Count;
            var x = fighter ? 190f : 520f;
            var b = Ui.Button(panel.Transform, $"Entry{i}", Place.TopLeft(x, -170 - row * 84, 300, 70), "", fighter ? Palette.InfoBlue : Palette.QuietGrey);
            // Binding passes the number as it is now; a lambda over i would see the loop's final
            // value for every button.
            b.OnClick.Bind(g, nameof(Choose), i);
            g.entries[i] = b;
        }
        Ui.Label(panel.Transform, "FightersHeading", Place.TopLeft(190, -120, 300, 40), "Fighters", 30, Color.White, bold: true);
        Ui.Label(panel.Transform, "ZombiesHeading", Place.TopLeft(520, -120, 300, 40), "Zombies", 30, Color.White, bold: true);
        g.picture = Ui.Rect(panel.Transform, "Picture", Place.TopLeft(860, -150, 440, 440)).SceneObject.AddComponent<RawImage>();
        g.title = Ui.Label(panel.Transform, "KindTitle", Place.TopLeft(1320, -150, 380, 70), "", 44, Palette.Gold, bold: true);
        g.numbers = Ui.Label(panel.Transform, "Numbers", Place.TopLeft(1320, -240, 380, 420), "", 26, Color.White);
        var close = Ui.Button(panel.Transform, "CloseGuide", Place.Bottom(0, 40, 300, 80), "Done", Palette.UpgradeGreen);
        close.OnClick.Bind(g, nameof(Close));
        close.Shortcuts = [Key.Escape];
        close.Tooltip = "Close the field guide";
        panel.SceneObject.SetActive(false);
        return g;
    }
}
