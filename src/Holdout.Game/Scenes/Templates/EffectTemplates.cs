/*
 * Describes the short-lived objects of a fight as templates, each holding a callback that fills an
 * empty root with its shapes, particles, physics and behaviours. The fighter templates hand Blood,
 * PlasmaBolt and Grenade to their FireHandler, and Grenade in turn passes Blast to its Explosion
 * component, so one object leads to the next. Remains makes a new template per call, while
 * MuzzleFlash adds particles straight to an object that already exists. The materials are static
 * and declared above the templates, so they are set before a callback can read them.
 */
using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.Enemies;
using Holdout.Game.Effects;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Templates;

/// <summary>The small templates of a battle: blood, blasts, the grenade, the plasma bolt and the supply box.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// One material serves all boxes, where Remains makes new ones in each build because its
    /// colours are parameters.
    /// </summary>
    private static readonly Material BoxWood = new(Color.FromBytes(168, 124, 64), "supply box");
    private static readonly Material BoxCross = Palette.Glow(new Material(Color.FromBytes(230, 40, 40), "supply cross"), new Color(0.6f, 0.05f, 0.05f));
    private static readonly Material GrenadeGreen = new(Color.FromBytes(60, 84, 44), "grenade");
    private static readonly Material Plasma = Palette.Glow(new Material(Color.FromBytes(120, 230, 255), "plasma"), new Color(0.3f, 0.85f, 1f));

    /// <summary>
    /// With no emission over time, the burst of 14 at time zero is the whole effect. The drops live
    /// 0.45 s, so the 2 s given to DestroyObject leaves them time to fade to zero alpha.
    /// </summary>
    public static readonly ObjectTemplate Blood = new("Blood", root =>
    {
        var p = root.AddComponent(new ParticleSystem
        {
            Loop = false,
            Duration = 0.3f,
            RateOverTime = 0f,
            StartLifetime = 0.45f,
            StartSpeed = 3.2f,
            StartSize = 0.14f,
            EndSizeFactor = 0.4f,
            StartColor = new Color(0.6f, 0.02f, 0.02f),
            EndColor = new Color(0.35f, 0f, 0f, 0f),
            GravityModifier = 1f,
            ConeAngle = 55f,
        });
        p.Bursts.Add(new ParticleBurst(0f, 14));
        root.AddComponent<DestroyObject>(d => d.time = 2f);
    });

    /// <summary>
    /// The root is named "Explosion", not "Blast", which matters to a lookup by name. The 60
    /// particles of the burst stay under the cap of 200; raising the burst past that needs a higher
    /// MaxParticles too.
    /// </summary>
    public static readonly ObjectTemplate Blast = new("Explosion", root =>
    {
        var fire = root.AddComponent(new ParticleSystem
        {
            Loop = false,
            Duration = 0.5f,
            RateOverTime = 0f,
            StartLifetime = 0.8f,
            StartSpeed = 7f,
            SpeedSpread = 0.6f,
            StartSize = 0.9f,
            EndSizeFactor = 2.2f,
            StartColor = new Color(1f, 0.75f, 0.2f),
            EndColor = new Color(0.3f, 0.25f, 0.22f, 0f),
            GravityModifier = -0.2f,
            ConeAngle = 90f,
            MaxParticles = 200,
        });
        // The puffs swell from 0.9 to 0.9 * 2.2 = 1.98 over their life, and the negative gravity
        // makes them drift upwards.
        fire.Renderer.Cubes = true;
        fire.Bursts.Add(new ParticleBurst(0f, 60));
        var sound = root.AddComponent(new AudioSource { Clip = SoundBank.Explosion, Volume = 0.9f });
        // The sound starts with the object, so whoever spawns the blast has nothing to play. It
        // sits on the same root, so the 3 s below must outlast the clip as well as the 0.8 s
        // particles.
        sound.PlayOnAwake = true;
        root.AddComponent<DestroyObject>(d => d.time = 3f);
    });

    /// <summary>The body a zombie leaves: it falls, sinks into the ground and goes.</summary>
    public static ObjectTemplate Remains(string name, Color skin, Color clothes, float scale) => new(name + "Dead", root =>
    {
        // A local: the captured scale is shared by every build of this template.
        var size = scale * FighterTemplates.CharacterScale;
        var t = root.Transform;
        // The parts are laid out already lying down, along z: head at +0.46, legs at -0.55.
        // Position and size are both multiplied by size, so the body keeps its proportions; at
        // scale 1 the torso is 0.62 * 1.4 = 0.868 long.
        LevelLayoutBuilder.Part(root.World, t, "Torso", PrimitiveMesh.Box, new Material(clothes), new Vector3(0, 0.15f, 0) * size, new Vector3(0.45f, 0.24f, 0.62f) * size);
        LevelLayoutBuilder.Part(root.World, t, "Head", PrimitiveMesh.Box, new Material(skin), new Vector3(0, 0.14f, 0.46f) * size, new Vector3(0.26f, 0.24f, 0.26f) * size);
        LevelLayoutBuilder.Part(root.World, t, "Legs", PrimitiveMesh.Box, new Material(clothes), new Vector3(0, 0.1f, -0.55f) * size, new Vector3(0.36f, 0.16f, 0.6f) * size);
        root.AddComponent<MoveZombieDown>(m => m.time = 1.5f);
        // Keep this above the 1.5 given to MoveZombieDown, or the body is gone before that time is
        // reached.
        root.AddComponent<DestroyObject>(d => d.time = 4f);
    });

    /// <summary>
    /// The template sets no velocity, so the throw has to supply it. Continuous collision keeps a
    /// fast grenade from passing through thin colliders between two physics steps.
    /// </summary>
    public static readonly ObjectTemplate Grenade = new("Grenade", root =>
    {
        root.Layer = Layers.Projectile;
        LevelLayoutBuilder.Part(root.World, root.Transform, "Shell", PrimitiveMesh.Sphere, GrenadeGreen, Vector3.Zero, new Vector3(0.32f, 0.38f, 0.32f));
        root.AddComponent(new SphereCollider { Radius = 0.2f });
        root.AddComponent(new RigidBody { Mass = 1f, ContinuousCollision = true, AngularDrag = 2f });
        root.AddComponent(new TrailRenderer { Lifetime = 0.35f, StartWidth = 0.12f, StartColor = new Color(1f, 1f, 0.8f, 0.8f), EndColor = new Color(1f, 1f, 1f, 0f) });
        root.AddComponent<Explosion>(e =>
        {
            e.explosion = Blast;
            e.radius = 5f;
        });
    });

    /// <summary>
    /// Without gravity and drag the bolt flies straight at the speed it was launched with. The core
    /// is stretched along z, so the bolt should be spawned with z along its flight.
    /// </summary>
    public static readonly ObjectTemplate PlasmaBolt = new("PlasmaBolt", root =>
    {
        root.Layer = Layers.Projectile;
        LevelLayoutBuilder.Part(root.World, root.Transform, "Core", PrimitiveMesh.Sphere, Plasma, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.5f));
        root.AddComponent(new SphereCollider { Radius = 0.12f });
        root.AddComponent(new RigidBody { Mass = 1f, UseGravity = false, ContinuousCollision = true, Drag = 0f, AngularDrag = 0f });
        root.AddComponent(new TrailRenderer { Lifetime = 0.25f, StartWidth = 0.18f, StartColor = new Color(0.5f, 0.9f, 1f, 0.9f), EndColor = new Color(0.2f, 0.5f, 1f, 0f) });
        root.AddComponent<DestroyOnCollision>();
    });

    /// <summary>
    /// The tag is set on the built root and on the template itself; change both together.
    /// </summary>
    public static readonly ObjectTemplate SupplyBox = new("SupplyBox", root =>
    {
        root.Tag = "SupplyBox";
        root.Layer = Layers.Pickup;
        LevelLayoutBuilder.Part(root.World, root.Transform, "Crate", PrimitiveMesh.Box, BoxWood, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 0.8f));
        // The crate's top is at 0.3 + 0.6 / 2 = 0.6, and the bars span 0.60 to 0.62, so they lie
        // on the lid instead of being buried in it.
        LevelLayoutBuilder.Part(root.World, root.Transform, "CrossA", PrimitiveMesh.Box, BoxCross, new Vector3(0, 0.61f, 0), new Vector3(0.6f, 0.02f, 0.16f));
        LevelLayoutBuilder.Part(root.World, root.Transform, "CrossB", PrimitiveMesh.Box, BoxCross, new Vector3(0, 0.61f, 0), new Vector3(0.16f, 0.02f, 0.6f));
        // The trigger is wider and taller than the 0.8 by 0.6 crate, so the box can be reached
        // without hitting it exactly, and being a trigger it blocks nobody.
        root.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.6f, 1.4f), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        root.AddComponent<PickSupplyBox>();
    }) { Tag = "SupplyBox" };

    /// <summary>The flash at a muzzle: a short bright burst played on every shot.</summary>
    public static ParticleSystem MuzzleFlash(SceneObject at)
    {
        var p = at.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Loop = false,
            Duration = 0.06f,
            RateOverTime = 0f,
            StartLifetime = 0.07f,
            StartSpeed = 2.5f,
            StartSize = 0.22f,
            EndSizeFactor = 0.3f,
            StartColor = new Color(1f, 0.92f, 0.5f),
            EndColor = new Color(1f, 0.5f, 0.1f, 0f),
            ConeAngle = 18f,
        });
        // The burst belongs to one run of the system, so each Play from the start gives six
        // sparks; PlayOnAwake is off to keep a new fighter from flashing.
        p.Bursts.Add(new ParticleBurst(0f, 6));
        return p;
    }
}
