/*
 * Builds a display scene in stages, as an iterator that yields a rising number up to 1 after each
 * stage. Build lays the ground, camera and lamps, then the characters, the effect stations and
 * last the screen interface. Characters pass through Character, which makes the model, and Stand,
 * which adds the label and the GalleryStand that plays the states. Effects are GalleryEffect
 * components with a Play callback. The look switch comes in the last stage because it needs the
 * camera and lamps from the first and the caption and button made just before it.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game.Content;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.Scenes.Templates;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// Every character kind, the battle effects and a sample of the interface on one field: zombies and
/// the gunman at the back, the fighters in the middle, the effects in front, each labelled and busy.
/// Registered after the game's own scenes, so their build indices stay as they are.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// GalleryStand plays these by name and tests for "Fire" and "Hit" literally, so a renamed
    /// state must change there too.
    /// </summary>
    public static readonly IReadOnlyList<string> FighterStates = ["Idle", "Run", "Fire", "Reload", "Hit"];
    public static readonly IReadOnlyList<string> ZombieStates = ["Walk", "Attack", "Idle", "Hit"];
    /// <summary>
    /// These must match the names GalleryStand compares when it sets the gunman's bools; a name it
    /// doesn't know would leave all four down.
    /// </summary>
    public static readonly IReadOnlyList<string> GunmanStates = ["Sit", "Stand", "Shoot", "Walk"];
    /// <summary>
    /// Clip names, not graph states: a rig with Clips plays them directly.
    /// </summary>
    public static readonly IReadOnlyList<string> DogClips = ["run", "standBite", "idleLookAround"];

    /// <summary>
    /// The rows are z positions. The camera stands at z = -14, so a larger value is farther back.
    /// </summary>
    private const float FighterRow = 5f;
    private const float ZombieRow = 12.5f;
    private const float EffectRow = -1.8f;

    // Turned towards the camera, a little to one side, so guns show in profile.
    private static readonly Quaternion Facing = MathUtil.FromEuler(0, 200, 0);

    private static readonly Color LabelBack = new(0.05f, 0.06f, 0.1f, 0.72f);

    /// <summary>
    /// Hands Build over as a delegate and returns the index the scene list gives it.
    /// </summary>
    public static int Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>
    /// The code up to the next yield runs when the caller asks for the next value, so locals such
    /// as lamps and cam live on between stages.
    /// </summary>
    private static IEnumerable<float> Build(World world)
    {
        // No look is set here; GalleryLookSwitch sets it in its Start.
        var look = world.CreateObject("Look").AddComponent<SceneLook>();
        var cam = Ui.MainCamera(world, new Vector3(0, 10f, -14f), new Vector3(0, 1.2f, 6.5f), Palette.DaySky, 50f);
        cam.FarClip = 200f;
        Ui.Sun(world, new Vector3(50, -30, 0), new Color(1f, 0.96f, 0.88f), 0.9f);
        var soil = new Material(new Color(0.36f, 0.6f, 0.3f), "Ground") { Texture = "Checker", TextureScale = new Vector2(30, 30) };
        // The box is 0.5 high and centred at y = -0.25, which puts its top at y = 0, where the
        // characters and plinths stand.
        Ui.Prop(world, "Ground", PrimitiveMesh.Box, new Vector3(0, -0.25f, 4), new Vector3(60, 0.5f, 40), soil);
        var lamps = new List<SceneObject>();
        foreach (var (x, z) in new[] { (-8f, 1f), (8f, 1f), (-8f, 11f), (8f, 11f) })
        {
            // The scene objects are kept, not the lights, because the switch turns whole objects
            // on and off.
            lamps.Add(Ui.Lamp(world, new Vector3(x, 8f, z), new Color(0.85f, 0.9f, 1f), 24f, 1.5f).SceneObject);
        }
        yield return 0.2f;

        var labels = Ui.ScreenCanvas(world, "Labels");
        foreach (var fighter in FighterKinds.All)
        {
            // Centres eight fighters on x = 0: index 0 stands at -3.5 * 2.8 = -9.8 and index 7 at
            // 9.8.
            var at = new Vector3((fighter.Index - 3.5f) * 2.8f, 0, FighterRow);
            var (root, rig) = Character(world, fighter.Look, at, FighterTemplates.CharacterScale);
            // A rig without a muzzle gets no flash, and its stand then skips flashing.
            var flash = rig.Muzzle is { } m ? EffectTemplates.MuzzleFlash(m.SceneObject) : null;
            Stand(world, labels, root, rig, fighter.Title, FighterStates, flash);
        }
        yield return 0.5f;

        // The zombies at the sizes they fight at, spaced by their breadth, and the gunman at the end.
        var widths = new[] { 3.4f, 3.4f, 4.2f, 5.4f, 3.4f, 3.4f };
        // The widths add up to 23.2, so the row starts at -11.6. The first zombie stands in the
        // middle of its slot at -11.6 + 1.7 = -9.9, and the next slot starts at -8.2.
        var x0 = -widths.Sum() / 2f;
        // Slots 0 to 4 take the zombie kinds in list order and slot 5 the gunman. The widths
        // follow the same order, so a reordered or added kind needs its width and these bounds
        // changed too.
        for (var k = 0; k < 6; k++)
        {
            var at = new Vector3(x0 + widths[k] / 2f, 0, ZombieRow);
            x0 += widths[k];
            if (k < 5)
            {
                var kind = ZombieKinds.All[k];
                var (root, rig) = Character(world, kind.Look, at, kind.Scale * FighterTemplates.CharacterScale);
                Stand(world, labels, root, rig, Title(kind.Kind), kind.Kind == EnemyKind.Dog ? DogClips : ZombieStates, null);
            }
            else
            {
                var (root, rig) = Character(world, CharacterLooks.Gunman, at, FighterTemplates.CharacterScale);
                Stand(world, labels, root, rig, "Gunman", GunmanStates, null);
            }
        }
        yield return 0.7f;

        Effects(world, labels);
        yield return 0.85f;

        var ui = Ui.ScreenCanvas(world, "GalleryCanvas", sortOrder: 5);
        var top = Ui.Panel(ui.Transform, "TopBar", Place.Top(0, -10, 1900, 70), Palette.Bar);
        Ui.Label(top.Transform, "Title", Place.Left(24, 0, 420, 64), "Gallery", 44, Palette.Gold, bold: true)
            .Alignment = TextAlignment.MiddleLeft;
        var caption = Ui.Label(top.Transform, "LookName", Place.Center(0, 0, 600, 64), "Day look", 40, Color.White, bold: true);
        var hint = Ui.Label(top.Transform, "Hint", Place.Right(-270, 0, 420, 64), "N or the button switches the look", 24, new Color(0.8f, 0.85f, 0.95f));
        hint.Alignment = TextAlignment.MiddleRight;
        var toggle = Ui.Button(top.Transform, "LookButton", Place.Right(-10, 0, 240, 56), "Night (N)", new Color(0.2f, 0.3f, 0.6f));
        var switcher = top.SceneObject.AddComponent(new GalleryLookSwitch
        {
            Look = look,
            Camera = cam,
            Lamps = lamps,
            Caption = caption,
            ButtonLabel = toggle.GetComponentInChildren<Text>()!,
        });
        // The click and the N key share Toggle, so they flip the same flag.
        toggle.OnClick.AddListener(switcher.Toggle);
        Widgets(world, ui.Transform);
        GalleryAds.Author(world, ui.Transform);
        yield return 1f;
    }

    private static (SceneObject Root, CharacterRig Rig) Character(World world, CharacterLook look, Vector3 at, float scale)
    {
        var root = world.CreateObject(look.Name);
        root.Transform.SetPositionAndRotation(at, Facing);
        var rig = CharacterBuilder.Build(root, look);
        // Multiplies, so any scale the builder gave the model is kept. The root stays unscaled.
        rig.Model.LocalScale *= scale;
        return (root, rig);
    }

    private static void Stand(World world, Canvas labels, SceneObject root, CharacterRig rig, string title, IReadOnlyList<string> states, ParticleSystem? flash)
    {
        var text = Label(world, labels, root.Transform, title);
        // The stand rewrites the label on each update with the title and the current animation, so
        // the text set in Label is just the starting value.
        root.AddComponent(new GalleryStand { Rig = rig, Title = title, States = states, Label = text, Flash = flash });
    }

    /// <summary>A two-line label on a dark backing that follows <paramref name="target"/> on the screen.</summary>
    private static Text Label(World world, Canvas labels, Transform target, string title)
    {
        var back = Ui.Panel(labels.Transform, title + "Label", Place.BottomLeft(0, 0, 160, 52), LabelBack);
        var rect = back.GetComponent<UiRect>()!;
        // The pivot is the middle of the top edge, so the label hangs below the point it is placed
        // at.
        rect.Pivot = new Vector2(0.5f, 1f);
        // The backing takes no pointer hits, so a label passing over a button doesn't block it.
        back.RaycastTarget = false;
        back.SceneObject.AddComponent(new GalleryLabel { Target = target });
        var text = Ui.Label(back.Transform, "Text", Place.Center(0, 0, 156, 50), title, 18, Color.White, bold: true);
        // The stand writes two lines; wrapping a long name would make a third that the backing has
        // no room for.
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// Kinds not named here fall through to the dog's title, so a new kind needs its own line.
    /// </summary>
    private static string Title(EnemyKind kind) => kind switch
    {
        EnemyKind.Girl => "Zombie girl",
        EnemyKind.Boy => "Zombie boy",
        EnemyKind.Tanker => "Tanker",
        EnemyKind.Boss => "Boss",
        _ => "Zombie dog",
    };

    // ==================================================================== effects

    private static void Effects(World world, Canvas labels)
    {
        var steel = new Material(new Color(0.3f, 0.3f, 0.33f), "Stand");
        var dummyLook = new Material(new Color(0.5f, 0.62f, 0.45f), "Dummy");
        var xs = new[] { -8f, -4.5f, -1f, 3f, 8f };

        // A gun on a post, flashing as it would on every shot.
        var gun = Station(world, labels, "Muzzle flash", new Vector3(xs[0], 0, EffectRow), steel);
        Ui.Prop(world, "Post", PrimitiveMesh.Box, new Vector3(0, 0.6f, 0), new Vector3(0.1f, 1.2f, 0.1f), steel, gun.Transform);
        Ui.Prop(world, "Barrel", PrimitiveMesh.Box, new Vector3(0.1f, 1.3f, 0), new Vector3(0.8f, 0.16f, 0.14f), steel, gun.Transform);
        var muzzle = world.CreateObject("Muzzle", gun.Transform);
        // The barrel is 0.8 long around x = 0.1 and ends at 0.5; the muzzle sits just past that,
        // turned along +X.
        muzzle.Transform.LocalPosition = new Vector3(0.52f, 1.3f, 0);
        muzzle.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var flash = EffectTemplates.MuzzleFlash(muzzle);
        gun.AddComponent(new GalleryEffect { Play = _ => flash.Play(), Every = 0.2f });

        // Blood from a dummy, towards the camera.
        var dummy = Station(world, labels, "Blood", new Vector3(xs[1], 0, EffectRow), steel);
        Ui.Prop(world, "Dummy", PrimitiveMesh.Box, new Vector3(0, 1.2f, 0.3f), new Vector3(0.6f, 0.9f, 0.3f), dummyLook, dummy.Transform);
        // Worked out once in world space, as the station stays put. The dummy's front face is at z
        // = 0.15 from the station, so the spray starts just before it and heads towards -Z, where
        // the camera is.
        var sprayAt = dummy.Transform.Position + new Vector3(0, 1.3f, 0);
        dummy.AddComponent(new GalleryEffect
        {
            Play = e => e.World.Instantiate(EffectTemplates.Blood, sprayAt, MathUtil.LookRotation(new Vector3(0.3f, 0.8f, -1f), Vector3.UnitY)),
            Every = 1.2f,
        });

        // A plasma bolt crossing from left to right, its trail behind it.
        var bolt = Station(world, labels, "Plasma bolt", new Vector3(xs[2], 0, EffectRow), steel);
        var from = bolt.Transform.Position + new Vector3(-1.4f, 1.4f, 0.4f);
        bolt.AddComponent(new GalleryEffect
        {
            Play = e =>
            {
                var b = e.World.Instantiate(EffectTemplates.PlasmaBolt, from, MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY));
                if (b.GetComponent<RigidBody>() is { } body)
                {
                    body.Velocity = new Vector3(5f, 0, 0);
                }
                // At speed 5 for 0.56 the bolt covers 2.8, from 1.4 left of the plinth to 1.4
                // right of it. It is destroyed even if it has no body to move it.
                e.World.Destroy(b, 0.56f);
            },
            Every = 0.9f,
        });

        // The flame gun's jet, on and off.
        var burner = Station(world, labels, "Flame", new Vector3(xs[3], 0, EffectRow), steel);
        var nozzle = world.CreateObject("Nozzle", burner.Transform);
        nozzle.Transform.Position = burner.Transform.Position + new Vector3(-1.3f, 1.2f, 0);
        nozzle.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var jet = FighterTemplates.FlameJet(world, nozzle.Transform, 3f).GetComponent<FlameEffect>()!;
        // Each play flips the jet, so a full on and off cycle takes two plays.
        burner.AddComponent(new GalleryEffect { Play = _ => jet.Visible = !jet.Visible, Every = 1.5f });

        // The grenade's blast, straight up from the ground.
        var blast = Station(world, labels, "Explosion", new Vector3(xs[4], 0, EffectRow), steel);
        var blastAt = blast.Transform.Position + new Vector3(0, 0.1f, 0);
        blast.AddComponent(new GalleryEffect
        {
            Play = e => e.World.Instantiate(EffectTemplates.Blast, blastAt, MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ)),
            Every = 3f,
            Delay = 0.5f,
        });
    }

    /// <summary>A low plinth with a label under it.</summary>
    private static SceneObject Station(World world, Canvas labels, string title, Vector3 at, Material plinth)
    {
        var o = world.CreateObject(title);
        o.Transform.Position = at;
        Ui.Prop(world, "Plinth", PrimitiveMesh.Box, new Vector3(0, 0.05f, 0), new Vector3(0.8f, 0.1f, 0.8f), plinth, o.Transform);
        Label(world, labels, o.Transform, title).Value = title;
        return o;
    }

    // ==================================================================== interface

    private static void Widgets(World world, Transform root)
    {
        var strip = Ui.Panel(root, "Widgets", Place.Bottom(0, 10, 1900, 150), Palette.Bar);
        var s = strip.Transform;

        // Captured by Count, so the buttons share one tally, which starts again at 0 when the
        // scene is rebuilt.
        var clicks = 0;
        var clicked = Ui.Label(s, "Clicks", Place.Left(24, -52, 600, 36), "Buttons: not clicked yet", 22, new Color(0.85f, 0.88f, 0.95f));
        clicked.Alignment = TextAlignment.MiddleLeft;
        void Count()
        {
            clicks++;
            clicked.Value = string.Create(CultureInfo.InvariantCulture, $"Buttons: clicked {clicks} time{(clicks == 1 ? "" : "s")}");
        }
        Ui.Button(s, "OrangeButton", Place.Left(20, 18, 200, 76), "Play", Palette.ActionOrange, Count);
        Ui.Button(s, "BlueButton", Place.Left(236, 18, 200, 76), "About", Palette.InfoBlue, Count);
        var off = Ui.Button(s, "DisabledButton", Place.Left(452, 18, 200, 76), "Locked", Palette.QuietGrey, Count);
        off.Interactable = false;

        var trough = Ui.Panel(s, "BarBack", Place.Left(700, 18, 400, 44), Palette.Trough, sprite: null);
        // Smaller than the trough by 8 each way, which leaves a rim of 4 around the fill. The pie
        // below has a rim of 6 in the same way.
        var bar = Ui.Panel(trough.Transform, "BarFill", Place.Center(0, 0, 392, 36), Palette.HealthGreen, sprite: null);
        bar.Fill = ImageFill.Horizontal;
        var barCaption = Ui.Label(s, "BarCaption", Place.Left(700, -40, 400, 36), "", 24, Color.White);
        var pieBack = Ui.Panel(s, "PieBack", Place.Left(1140, 0, 124, 124), Palette.Trough, "Circle");
        var pie = Ui.Panel(pieBack.Transform, "PieFill", Place.Center(0, 0, 112, 112), new Color(1f, 0.78f, 0.2f), "Circle");
        pie.Fill = ImageFill.Radial360;
        var pieCaption = Ui.Label(s, "PieCaption", Place.Left(1274, 0, 230, 36), "", 24, Color.White);
        pieCaption.Alignment = TextAlignment.MiddleLeft;
        // The captions were made empty; GalleryFills receives them together with the two fills.
        strip.SceneObject.AddComponent(new GalleryFills { Bar = bar, BarCaption = barCaption, Pie = pie, PieCaption = pieCaption });

        // Text from the smallest size the game uses to the largest.
        var x = 1500f;
        foreach (var size in new[] { 14, 18, 24, 32, 48, 72 })
        {
            // The column widens with the text: 27.5 for size 14, 100 for size 72. The six take 320
            // and end at x = 1820 in a strip 1900 wide, so a further size has 80 left.
            var w = size * 1.25f + 10f;
            var t = Ui.Label(s, "Size" + size.ToString(CultureInfo.InvariantCulture), Place.Left(x, -10, w, 100), size.ToString(CultureInfo.InvariantCulture), size, Color.White, bold: size >= 32);
            // Aligned to the bottom of equal boxes, so the sizes can be compared along one lower
            // edge.
            t.Alignment = TextAlignment.LowerLeft;
            t.Wrap = false;
            x += w;
        }
    }
}
