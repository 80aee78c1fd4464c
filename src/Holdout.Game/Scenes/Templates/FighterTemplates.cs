/*
 * Turns each fighter kind record into a template that builds a complete fighter: rig, physics,
 * navigation, weapon, health and upgrade panel. All makes the templates once, and the real work
 * happens in Build when a template's callback runs. Build gets the muzzle and hand grips from the
 * rig, has Panel, Flame and HealthBar make the child objects, then passes these to the behaviours
 * that drive them. The order in Build matters: the rig comes first, the panel before the health
 * bar, and the button bindings after the upgrade component they look up.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Templates;

/// <summary>The eight fighter templates, each built from its kind record and look.</summary>
public static class FighterTemplates
{
    /// <summary>
    /// Keeps the order of FighterKinds.All. Static fields are initialized from top to bottom, so
    /// while this runs FlameCore and ShotMask below are not yet set; Template may use them only
    /// inside the callback, as Build does.
    /// </summary>
    public static readonly IReadOnlyList<ObjectTemplate> All = FighterKinds.All.Select(Template).ToArray();

    private static readonly Material FlameCore = Palette.Glow(new Material(new Color(1f, 0.6f, 0.1f), "flame"), new Color(1f, 0.5f, 0.05f));

    /// <summary>
    /// Scales the model and also the capsule, the health bar's height and the remains, so that they
    /// stay in proportion to one another.
    /// </summary>
    public const float CharacterScale = 1.4f;

    /// <summary>What a shot can hit: zombies and the scenery they hide behind.</summary>
    public static readonly int ShotMask = Layers.Mask(Layers.Zombie, Layers.Obstacle, Layers.Ground, Layers.Default);

    /// <summary>
    /// The remains template is made once per kind and captured, so fighters of a kind share it. It
    /// gets scale 1 because Remains multiplies by CharacterScale itself; passing CharacterScale
    /// here would apply it twice.
    /// </summary>
    private static ObjectTemplate Template(FighterKind kind)
    {
        var fallen = EffectTemplates.Remains(kind.Name, kind.Look.Body.Skin, kind.Look.Body.Shirt, 1f);
        return new ObjectTemplate(kind.Name, root => Build(root, kind, fallen)) { Tag = "Player" };
    }

    /// <summary>
    /// Runs once per fighter, on a root that is still empty. Values are copied from the kind record
    /// into the components, so changing a component leaves the shared record as it was.
    /// </summary>
    private static void Build(SceneObject root, FighterKind kind, ObjectTemplate fallen)
    {
        var w = root.World;
        root.Tag = "Player";
        root.Layer = Layers.Fighter;
        var rig = CharacterBuilder.Build(root, kind.Look);
        // Characters stand a little larger than life so they read at the level camera's distance.
        rig.Model.LocalScale *= CharacterScale;

        // The panel must be the fighter's first canvas: the ring rules show and hide that one.
        var panel = Panel(w, root, kind);

        // Kinematic, so the navigation agent moves the fighter and collisions or gravity don't.
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // The height is 1.8 * 1.4 = 2.52 and the centre is at half of it, 1.26, which puts the
        // capsule's bottom at the root's feet.
        root.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1.8f * CharacterScale, Center = new Vector3(0, 0.9f * CharacterScale, 0) });
        root.AddComponent(new NavAgent { Speed = kind.RunSpeed, Acceleration = 20f, AngularSpeed = 540f, Radius = 0.5f, StoppingDistance = 0.15f });
        root.AddComponent(new AudioSource { PlayOnAwake = false, Volume = 0.45f, UseGameTime = true });

        // The weapon's muzzle is used where the rig has one. Otherwise a point is made under the
        // root, outside the scaled model, so its offset is in the root's own units.
        var firePoint = rig.Muzzle?.SceneObject ?? w.CreateObject("FirePoint", root.Transform);
        if (rig.Muzzle is null)
        {
            firePoint.Transform.LocalPosition = new Vector3(0.15f, 1.35f, 0.6f);
        }
        var flash = EffectTemplates.MuzzleFlash(firePoint);
        // Stays null for the other guns, and FireHandler receives that null; the laser below is
        // likewise set only for the plasma gun.
        SceneObject? flame = null;
        if (kind.Gun == FireHandler.GunType.FlameGun)
        {
            flame = Flame(w, firePoint, kind);
        }

        root.AddComponent<FireHandler>(f =>
        {
            f.damage = kind.Damage;
            f.range = kind.Range;
            f.fireRate = kind.FireRate;
            f.firePoint = firePoint;
            f.muzzleFlash = flash;
            f.blood = EffectTemplates.Blood;
            f.laser = kind.Gun == FireHandler.GunType.PlasmaGun ? EffectTemplates.PlasmaBolt : null;
            f.flame = flame;
            // The clips are told apart only by position: the shot comes first, the reload second.
            f.clips = [SoundBank.Named(kind.ShotSound), SoundBank.Reload];
            f.reloadWait = kind.ReloadWait;
            f.totalMagzineBullets = kind.Magazine;
            f.gernade = EffectTemplates.Grenade;
            f.Gun = kind.Gun;
            f.shotMask = ShotMask;
            // Unlike ShotMask, this leaves out the Default layer.
            f.groundMask = Layers.Mask(Layers.Ground, Layers.Obstacle, Layers.Zombie);
        });
        // The look distance goes beyond the gun's range: a range of 10 gives 16.
        root.AddComponent<AILookUpdated>(a => a.Distance = kind.Range * 1.6f);
        root.AddComponent<NavMeshTarget>();
        root.AddComponent<IKControl>(ik =>
        {
            ik.IKPoints = new IKControl.IKPointsClass { rightHand = rig.RightHandGrip, leftHand = rig.LeftHandGrip };
        });

        // Made after the panel on purpose, since the bar carries a canvas too and the panel's has
        // to be found first.
        var bar = HealthBar(w, root);
        root.AddComponent<EnemyTarget>(e =>
        {
            e.health = kind.Health;
            e.healthBar = bar;
            e.dead = fallen;
        });
        // Connects the panel's controls to the upgrade logic. A control added to the panel has to
        // go through PanelParts to get here.
        root.AddComponent<PlayerUpgradion>(u =>
        {
            u.firstUpgrade = kind.FirstUpgrade;
            u.secondUpgrade = kind.SecondUpgrade;
            u.upgradeButton = panel.Upgrade.SceneObject;
            u.upgradeSignCanvas = panel.Badges;
            u.gernade = panel.Grenade.SceneObject;
            u.gernadeArea = panel.Aim;
            u.upgradeText = panel.Price;
            u.hpText = panel.Hp;
            u.damageText = panel.Damage;
            u.firerateText = panel.Rate;
            u.gernadeText = panel.GrenadeCount;
        });
        // Both buttons are bound by component and method name, so PlayerUpgradion must already be
        // on the root. Using nameof lets the compiler catch a renamed method.
        panel.Upgrade.OnClick.Bind(root.GetComponent<PlayerUpgradion>()!, nameof(PlayerUpgradion.Upgrade));
        panel.Grenade.OnClick.Bind(root.GetComponent<PlayerUpgradion>()!, nameof(PlayerUpgradion.EnableGernade));
    }

    /// <summary>
    /// Adds the damage to the plain jet and leaves it switched off, so a new fighter isn't burning
    /// anything until the flame is activated.
    /// </summary>
    private static SceneObject Flame(World w, SceneObject firePoint, FighterKind kind)
    {
        var flame = FlameJet(w, firePoint.Transform, kind.Range);
        flame.AddComponent<FlameDamage>();
        flame.SetActive(false);
        return flame;
    }

    /// <summary>The flame gun's jet without its damage: the beam, its puffs and the glowing core, switched on.</summary>
    internal static SceneObject FlameJet(World w, Transform parent, float range)
    {
        var flame = w.CreateObject("Flame", parent);
        flame.AddComponent(new FlameEffect { TravelDistance = range, LayerMask = Layers.Mask(Layers.Zombie, Layers.Obstacle) });
        // Speed is range divided by lifetime, so a puff dies just as it reaches the range: for 9 m
        // it flies at 20 m/s for 0.45 s. Change both 0.45 values together, or the visible flame no
        // longer matches TravelDistance. At 90 puffs a second about 40 are alive at once.
        var jet = flame.AddComponent(new ParticleSystem
        {
            RateOverTime = 90f,
            StartLifetime = 0.45f,
            StartSpeed = range / 0.45f,
            StartSize = 0.25f,
            EndSizeFactor = 4f,
            StartColor = new Color(1f, 0.85f, 0.3f),
            EndColor = new Color(0.9f, 0.2f, 0.02f, 0f),
            ConeAngle = 9f,
            GravityModifier = -0.3f,
        });
        jet.Renderer.Cubes = true;
        LevelLayoutBuilder.Part(w, flame.Transform, "Core", PrimitiveMesh.Cone, FlameCore, new Vector3(0, 0, 0.4f), new Vector3(0.2f, 0.2f, 0.8f))
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        return flame;
    }

    /// <summary>
    /// A world-space canvas takes its size in units, so the 0.01 scale turns 120 by 16 into 1.2 by
    /// 0.16. It hangs at 2.0 * 1.4 + 0.3 = 3.1 above the root, over the 2.52 capsule.
    /// </summary>
    private static SceneObject HealthBar(World w, SceneObject root)
    {
        var bar = w.CreateObject("HealthBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0, 2.0f * CharacterScale + 0.3f, 0);
        bar.Transform.LocalScale = new Vector3(0.01f);
        bar.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        bar.AddComponent<UiRect>().SizeDelta = new Vector2(120, 16);
        bar.AddComponent(new Image { Color = new Color(0.1f, 0.1f, 0.1f, 0.85f), RaycastTarget = false });
        var fill = w.CreateObject("Fill", bar.Transform);
        fill.AddComponent<UiRect>().Stretch();
        // FillAmount shows the health from left to right or back, with 1 as full. Neither image
        // takes raycasts, so the bar doesn't swallow taps meant for what is behind it.
        fill.AddComponent(new Image { Color = Palette.HealthGreen, Fill = ImageFill.Horizontal, FillAmount = 1f, RaycastTarget = false });
        bar.AddComponent<billboardBar>();
        bar.AddComponent<PlayerHealthController>(p => p.filling = fill);
        // Starts hidden; EnemyTarget holds the bar and PlayerHealthController its fill.
        bar.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Carries the controls that change during play from Panel to Build; fixed texts such as the
    /// name and captions are left out.
    /// </summary>
    private sealed record PanelParts(Button Upgrade, Text Price, SceneObject Badges, Button Grenade, Text GrenadeCount, SceneObject Aim, Text Hp, Text Damage, Text Rate);

    /// <summary>
    /// Builds the fighter's own screen panel under his root, so it goes when he does. The canvas is
    /// disabled rather than its object deactivated, which hides the panel while its children keep
    /// their own active state.
    /// </summary>
    private static PanelParts Panel(World w, SceneObject root, FighterKind kind)
    {
        var canvasObj = w.CreateObject("Panel", root.Transform);
        var canvas = canvasObj.AddComponent(new Canvas { SortOrder = 10 });
        canvasObj.AddComponent<CanvasScaler>();
        canvas.Enabled = false;
        var t = canvasObj.Transform;
        var frame = Ui.Panel(t, "Frame", Place.Bottom(0, 110, 1300, 190), Palette.FighterPanel);
        var f = frame.Transform;
        Ui.Label(f, "Name", Place.Center(-530, 0, 220, 120), kind.Title, 36, Color.White, bold: true);
        var hp = Stat(f, "Hp", "Health", -330);
        var dmg = Stat(f, "Damage", "Damage", -160);
        var rate = Stat(f, "Rate", "Fire rate", 10);
        var up = Ui.Button(f, "UpgradeButton", Place.Center(230, 15, 230, 110), "Upgrade", Palette.UpgradeGreen);
        var price = Ui.Label(up.Transform, "Price", Place.Bottom(0, -28, 230, 40), "0 $", 28, new Color(1f, 0.9f, 0.4f), bold: true);
        var badges = Ui.Rect(f, "Badges", Place.Top(230, 22, 120, 40)).SceneObject;
        // One star for each of the two upgrades, both hidden at first. The centres fall at -28 and
        // 28, which leaves 12 between stars 44 wide.
        for (var i = 0; i < 2; i++)
        {
            var star = Ui.Panel(badges.Transform, $"Badge{i}", Place.Center(-28 + i * 56, 0, 44, 44), new Color(1f, 0.8f, 0.2f), "Star");
            star.SceneObject.SetActive(false);
        }
        var grenade = Ui.Button(f, "GrenadeButton", Place.Center(480, 15, 220, 110), "Grenade", Palette.GrenadeBrown);
        var count = Ui.Label(grenade.Transform, "Count", Place.Bottom(0, -28, 200, 40), "0", 28, Color.White, bold: true);
        // Hidden at first; PlayerUpgradion gets the button and its count to show them.
        grenade.SceneObject.SetActive(false);
        // Parented to the canvas and not to the frame, so it is placed against the top of the
        // screen.
        var aim = Ui.Panel(t, "AimIndicator", Place.Top(0, -170, 760, 70), new Color(0.75f, 0.2f, 0.1f, 0.85f)).SceneObject;
        Ui.Label(aim.Transform, "AimText", Place.Center(0, 0, 740, 60), "Tap the ground to throw a grenade", 32, Color.White, bold: true);
        // The banner asks for a tap on the ground, so its image must let that tap through.
        aim.GetComponent<Image>()!.RaycastTarget = false;
        aim.SetActive(false);
        return new PanelParts(up, price, badges, grenade, count, aim, hp, dmg, rate);
    }

    /// <summary>
    /// Makes a caption with its number below and returns only the number, since the caption stays
    /// the same. The plain name goes to the number, and the caption's gets a suffix so the two can
    /// be told apart.
    /// </summary>
    private static Text Stat(Transform parent, string name, string caption, float x)
    {
        Ui.Label(parent, name + "Caption", Place.Center(x, 40, 170, 40), caption, 26, Palette.Caption);
        return Ui.Label(parent, name, Place.Center(x, -10, 170, 56), "0", 40, Color.White, bold: true);
    }

    /// <summary>Text for a number the way the panel shows it.</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
