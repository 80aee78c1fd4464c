/*
 * Turns a level file's data into scene objects standing on a ground whose top lies at height zero.
 * Build creates an inactive root and hangs everything below it, handing each entry to Obstacle,
 * Prop, Ring or an outside builder; all the shapes drawn here come from Part, which places and
 * stretches a primitive mesh. Flat file positions map X to world X and Y to world Z. Obstacles
 * carry a collider that blocks navigation, while props are only drawn. The returned LevelLayout
 * keeps rings and spawn points in file order and picks out the lamps.
 */
using System.Numerics;
using Holdout.Game.Content;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>What a built layout hands to the rest of the level scene.</summary>
public sealed record LevelLayout(SceneObject Root, IReadOnlyList<SceneObject> Rings, IReadOnlyList<Transform> SpawnPoints, IReadOnlyList<SceneObject> Lamps);

/// <summary>
/// Builds one level's layout from its file: the ground, the blocking scenery, the props, the rings
/// (each with its mark child first) and the spawn points, all under one root that starts switched off.
/// </summary>
public static class LevelLayoutBuilder
{
    /// <summary>
    /// Half the width of a ring; its collider, disc and band all take twice this value, 2.2, so the
    /// area that takes taps matches what is drawn.
    /// </summary>
    public const float RingRadius = 1.1f;

    /// <summary>
    /// Leaves the root inactive, so the caller must switch it on to show the level. Ground and road
    /// marks use local positions while obstacles, props, rings and spawn points use world ones; the
    /// two agree only while the parent sits unrotated and unscaled at the origin.
    /// </summary>
    public static LevelLayout Build(World w, LevelData level, Transform parent)
    {
        var root = w.CreateObject($"Level{level.Level}", parent);
        root.SetActive(false);

        // Centred at -0.1 and 0.2 thick, so the top face is at exactly 0, the height at which
        // obstacles, props and spawn points are placed.
        var ground = Part(w, root.Transform, "Ground", PrimitiveMesh.Box, Palette.Ground(level.Ground),
            new Vector3(level.GroundCenter.X, -0.1f, level.GroundCenter.Y), new Vector3(level.GroundSize.X, 0.2f, level.GroundSize.Y));
        ground.Layer = Layers.Ground;
        // Unit size, because the part's own scale already stretches it to the ground's dimensions;
        // giving the real size here would multiply the two.
        ground.AddComponent(new BoxCollider { Size = Vector3.One, IsWalkable = true });
        if (level.Ground == GroundLook.Asphalt)
        {
            RoadMarks(w, root.Transform, level);
        }

        foreach (var o in level.Blocking)
        {
            Obstacle(w, root.Transform, o);
        }
        foreach (var g in level.Gunmen)
        {
            Templates.GunmanTemplates.Place(w, root.Transform, g);
        }
        foreach (var s in level.Scenery)
        {
            SceneryBuilder.Build(w, root.Transform, s);
        }
        // Lamps are collected as well as built, so that the rest of the scene can reach them
        // without searching by name.
        var lamps = new List<SceneObject>();
        foreach (var p in level.Props)
        {
            var prop = Prop(w, root.Transform, p);
            if (p.Look == PropLook.Lamp)
            {
                lamps.Add(prop);
            }
        }

        // Rings get a parent of their own, and ring i comes from entry i of the level's list,
        // which keeps names, child order and the returned list in step.
        var ringsParent = w.CreateObject("RingSet", root.Transform);
        var rings = new List<SceneObject>();
        for (var i = 0; i < level.Rings.Count; i++)
        {
            rings.Add(Ring(w, ringsParent.Transform, i, level.Rings[i]));
        }

        // Empty objects that only hold a place and a facing. Their order follows the file, so an
        // index into the level's spawn points also fits the returned list.
        var spawns = new List<Transform>();
        for (var i = 0; i < level.SpawnPoints.Count; i++)
        {
            var sp = level.SpawnPoints[i];
            var o = w.CreateObject($"SpawnPoint{i}", root.Transform);
            o.Transform.Position = new Vector3(sp.Position.X, 0f, sp.Position.Y);
            o.Transform.EulerAngles = new Vector3(0, sp.Yaw, 0);
            spawns.Add(o.Transform);
        }
        return new LevelLayout(root, rings, spawns, lamps);
    }

    /// <summary>A placement ring: a flat collider that takes taps and fighter contacts, its mark child first.</summary>
    private static SceneObject Ring(World w, Transform parent, int index, Vector2 at)
    {
        var ring = w.CreateObject($"Ring{index}", parent);
        ring.Layer = Layers.Ring;
        ring.Transform.Position = new Vector3(at.X, 0.05f, at.Y);
        // The mark child must come first: the ring rules tag it "Target".
        w.CreateObject("Mark", ring.Transform);
        // Set on the unscaled ring object, so these are real dimensions. With the ring at height
        // 0.05, a centre of 0.1 and a height of 0.3, the box runs from 0 to 0.3 above the ground.
        ring.AddComponent(new BoxCollider { Size = new Vector3(RingRadius * 2f, 0.3f, RingRadius * 2f), Center = new Vector3(0, 0.1f, 0) });
        var disc = Part(w, ring.Transform, "Disc", PrimitiveMesh.Cylinder, Palette.RingBase, new Vector3(0, 0.02f, 0), new Vector3(RingRadius * 2f, 0.04f, RingRadius * 2f));
        disc.GetComponent<MeshRenderer>()!.CastsShadow = false;
        // Centred at 0.06, above the disc's top at 0.04, so the white band is not hidden by the
        // disc.
        var band = Part(w, ring.Transform, "Band", PrimitiveMesh.Ring, Palette.RingWhite, new Vector3(0, 0.06f, 0), new Vector3(RingRadius * 2f, 0.05f, RingRadius * 2f));
        band.GetComponent<MeshRenderer>()!.CastsShadow = false;
        return ring;
    }

    /// <summary>
    /// Draws a dashed centre line along Z and a kerb down each long side. These are drawn parts
    /// without colliders, so they affect neither walking nor taps.
    /// </summary>
    private static void RoadMarks(World w, Transform parent, LevelData level)
    {
        var len = level.GroundSize.Y;
        // Dashes start 3 in from one end and stop short of the other, one every 6. With a length
        // of 40, z takes -17, -11, -5, 1, 7 and 13; the next, 19, is past the limit of 18. A
        // ground of length 5 or less gets none.
        for (var z = -len / 2 + 3; z < len / 2 - 2; z += 6)
        {
            Part(w, parent, "RoadLine", PrimitiveMesh.Box, Palette.RoadLine, new Vector3(level.GroundCenter.X, 0.005f, level.GroundCenter.Y + z), new Vector3(0.35f, 0.01f, 2.6f));
        }
        // The kerb is 1.2 wide and centred 0.6 inside the edge, so its outer face is flush with
        // the ground's. On a ground 20 wide it covers 8.8 to 10 from the centre on either side.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(w, parent, "Kerb", PrimitiveMesh.Box, Palette.Kerb,
                new Vector3(level.GroundCenter.X + side * (level.GroundSize.X / 2 - 0.6f), 0.08f, level.GroundCenter.Y), new Vector3(1.2f, 0.16f, len));
        }
    }

    /// <summary>
    /// Places an unscaled root with the blocking collider, then draws the look from parts sized
    /// mostly as fractions of the file's size. Collision and navigation depend on that size alone,
    /// so changing a drawn part never changes where zombies can walk.
    /// </summary>
    private static void Obstacle(World w, Transform parent, Obstacle o)
    {
        var root = w.CreateObject(o.Look.ToString(), parent);
        root.Layer = Layers.Obstacle;
        root.Transform.Position = new Vector3(o.Position.X, 0f, o.Position.Y);
        root.Transform.EulerAngles = new Vector3(0, o.Yaw, 0);
        // Raised by half its height so the box stands on the ground instead of being half sunk in
        // it.
        root.AddComponent(new BoxCollider { Size = o.Size, Center = new Vector3(0, o.Size.Y / 2, 0), IsNavigationObstacle = true });
        var s = o.Size;
        var t = root.Transform;
        switch (o.Look)
        {
            case ObstacleLook.Car:
            {
                // The colour follows from the position, so a car keeps it each time the level is
                // built. At (4, -4.5) the sum 8.5 leaves 0.5, giving red; at (3, -4.5) the sum 7.5
                // leaves 1.5, giving blue. Without the absolute values a negative sum would leave
                // a negative remainder and come out red every time.
                var paint = (MathF.Abs(o.Position.X) + MathF.Abs(o.Position.Y)) % 2 < 1 ? Palette.CarRed : Palette.CarBlue;
                Part(w, t, "Body", PrimitiveMesh.Box, paint, new Vector3(0, s.Y * 0.35f, 0), new Vector3(s.X, s.Y * 0.45f, s.Z));
                // Spans 0.55 to 0.95 of the height while the body ends at 0.575, so the two
                // overlap slightly and no gap shows.
                Part(w, t, "Cabin", PrimitiveMesh.Box, Palette.Glass, new Vector3(0, s.Y * 0.75f, -s.Z * 0.05f), new Vector3(s.X * 0.86f, s.Y * 0.4f, s.Z * 0.5f));
                foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                {
                    Part(w, t, "Wheel", PrimitiveMesh.Box, Palette.Tyre, new Vector3(x * s.X * 0.45f, s.Y * 0.13f, z * s.Z * 0.32f), new Vector3(0.3f, s.Y * 0.26f, s.Z * 0.17f));
                }
                break;
            }
            case ObstacleLook.Bus:
                Part(w, t, "Body", PrimitiveMesh.Box, Palette.BusYellow, new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X, s.Y * 0.8f, s.Z));
                // Slightly wider than the body, so the glass stands out from its sides; at equal
                // width the faces would coincide and flicker.
                Part(w, t, "Windows", PrimitiveMesh.Box, Palette.Glass, new Vector3(0, s.Y * 0.7f, 0), new Vector3(s.X * 1.02f, s.Y * 0.25f, s.Z * 0.9f));
                Part(w, t, "Base", PrimitiveMesh.Box, Palette.Tyre, new Vector3(0, s.Y * 0.06f, 0), new Vector3(s.X * 0.9f, s.Y * 0.12f, s.Z * 0.95f));
                break;
            case ObstacleLook.House:
                Part(w, t, "Walls", PrimitiveMesh.Box, Palette.Brick, new Vector3(0, s.Y * 0.35f, 0), new Vector3(s.X, s.Y * 0.7f, s.Z));
                // Overhangs the walls by 4% of the size on each side and starts at 0.65 of the
                // height, just below the walls' top at 0.7.
                Part(w, t, "Roof", PrimitiveMesh.Box, Palette.Roof, new Vector3(0, s.Y * 0.8f, 0), new Vector3(s.X * 1.08f, s.Y * 0.3f, s.Z * 1.08f));
                // Centred on the wall's -Z face, so half its thickness shows outside; the yaw in
                // the file decides which way the door looks.
                Part(w, t, "Door", PrimitiveMesh.Box, Palette.Wood, new Vector3(0, s.Y * 0.15f, -s.Z * 0.5f), new Vector3(s.X * 0.18f, s.Y * 0.3f, 0.1f));
                break;
            case ObstacleLook.Crate:
                Part(w, t, "Crate", PrimitiveMesh.Box, Palette.Wood, new Vector3(0, s.Y / 2, 0), s);
                break;
            case ObstacleLook.Barrier:
                Part(w, t, "Barrier", PrimitiveMesh.Box, Palette.Concrete, new Vector3(0, s.Y * 0.4f, 0), new Vector3(s.X, s.Y * 0.8f, s.Z));
                Part(w, t, "Stripe", PrimitiveMesh.Box, Palette.BarrierStripe, new Vector3(0, s.Y * 0.85f, 0), new Vector3(s.X * 1.01f, s.Y * 0.15f, s.Z * 1.01f));
                break;
            case ObstacleLook.Fountain:
                Part(w, t, "Basin", PrimitiveMesh.Cylinder, Palette.Concrete, new Vector3(0, s.Y * 0.25f, 0), new Vector3(s.X, s.Y * 0.5f, s.Z));
                // Centred on the basin's rim at half the height, so only the upper half of this
                // thin disc shows.
                Part(w, t, "Water", PrimitiveMesh.Cylinder, Palette.Water, new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X * 0.85f, 0.05f, s.Z * 0.85f));
                // Runs from 0.45 to 1.35 of the file's height, and the bowl sits on its top, so
                // the fountain is drawn taller than its collider.
                Part(w, t, "Column", PrimitiveMesh.Cylinder, Palette.Concrete, new Vector3(0, s.Y * 0.9f, 0), new Vector3(s.X * 0.15f, s.Y * 0.9f, s.Z * 0.15f));
                Part(w, t, "Bowl", PrimitiveMesh.Cylinder, Palette.Concrete, new Vector3(0, s.Y * 1.35f, 0), new Vector3(s.X * 0.4f, s.Y * 0.12f, s.Z * 0.4f));
                break;
            case ObstacleLook.Pump:
                Part(w, t, "Island", PrimitiveMesh.Box, Palette.Concrete, new Vector3(0, 0.1f, 0), new Vector3(s.X, 0.2f, s.Z));
                foreach (var side in new[] { -0.25f, 0.25f })
                {
                    Part(w, t, "Pump", PrimitiveMesh.Box, Palette.PumpGreen, new Vector3(0, s.Y * 0.45f, side * s.Z), new Vector3(s.X * 0.6f, s.Y * 0.8f, s.Z * 0.22f));
                    Part(w, t, "Display", PrimitiveMesh.Box, Palette.LampGlow, new Vector3(0, s.Y * 0.75f, side * s.Z), new Vector3(s.X * 0.62f, s.Y * 0.12f, s.Z * 0.12f));
                }
                // Fixed height, whatever the file's size says, with the post reaching up from the
                // ground to its middle. It spreads beyond the collider, so the space under its
                // edges stays walkable.
                Part(w, t, "Canopy", PrimitiveMesh.Box, Palette.Concrete, new Vector3(0, 4.2f, 0), new Vector3(s.X * 2.2f, 0.3f, s.Z * 1.3f));
                Part(w, t, "Post", PrimitiveMesh.Box, Palette.Metal, new Vector3(0, 2.1f, 0), new Vector3(0.3f, 4.2f, 0.3f));
                break;
            case ObstacleLook.Container:
                Part(w, t, "Box", PrimitiveMesh.Box, (MathF.Abs(o.Position.X) + MathF.Abs(o.Position.Y)) % 2 < 1 ? Palette.ContainerRed : Palette.ContainerBlue,
                    new Vector3(0, s.Y / 2, 0), s);
                // Five ribs from -0.4 to 0.4 of the length, a little wider than the box so that
                // they stand out on its sides.
                for (var k = -2; k <= 2; k++)
                {
                    Part(w, t, "Rib", PrimitiveMesh.Box, Palette.Metal, new Vector3(0, s.Y / 2, k * s.Z * 0.2f), new Vector3(s.X * 1.02f, s.Y * 0.96f, 0.08f));
                }
                break;
            case ObstacleLook.Truck:
                // Cargo covers -0.49 to 0.25 of the length and the cab 0.25 to 0.49, so they meet
                // without overlapping, and the truck's front faces +Z.
                Part(w, t, "Cargo", PrimitiveMesh.Box, Palette.TruckWhite, new Vector3(0, s.Y * 0.55f, -s.Z * 0.12f), new Vector3(s.X, s.Y * 0.8f, s.Z * 0.74f));
                Part(w, t, "Cab", PrimitiveMesh.Box, Palette.CarRed, new Vector3(0, s.Y * 0.38f, s.Z * 0.37f), new Vector3(s.X * 0.95f, s.Y * 0.6f, s.Z * 0.24f));
                Part(w, t, "Windscreen", PrimitiveMesh.Box, Palette.Glass, new Vector3(0, s.Y * 0.52f, s.Z * 0.495f), new Vector3(s.X * 0.8f, s.Y * 0.22f, 0.05f));
                Part(w, t, "Base", PrimitiveMesh.Box, Palette.Tyre, new Vector3(0, s.Y * 0.07f, 0), new Vector3(s.X * 0.9f, s.Y * 0.14f, s.Z * 0.95f));
                break;
            case ObstacleLook.Railing:
                Part(w, t, "Rail", PrimitiveMesh.Box, Palette.Metal, new Vector3(0, s.Y * 0.9f, 0), new Vector3(s.X, s.Y * 0.12f, s.Z));
                Part(w, t, "Kerb", PrimitiveMesh.Box, Palette.Concrete, new Vector3(0, s.Y * 0.15f, 0), new Vector3(s.X, s.Y * 0.3f, s.Z * 1.4f));
                // The number of gaps, about one for every 2 units of the longer side, rounded
                // down. A railing 7 long has 3 gaps and so 4 posts, as the loop includes both
                // ends. The minimum of 2 also keeps the division below from dividing by zero on a
                // short railing.
                var posts = Math.Max(2, (int)(MathF.Max(s.X, s.Z) / 2f));
                for (var k = 0; k <= posts; k++)
                {
                    var f = k / (float)posts - 0.5f;
                    // f runs from -0.5 to 0.5 along the longer side, which puts the first and last
                    // posts at its ends. When both sides are equal the posts run along Z.
                    Part(w, t, "Post", PrimitiveMesh.Box, Palette.Metal, new Vector3(s.X > s.Z ? f * s.X : 0, s.Y * 0.5f, s.X > s.Z ? 0 : f * s.Z), new Vector3(0.12f, s.Y, 0.12f));
                }
                break;
            case ObstacleLook.Wall:
                Part(w, t, "Wall", PrimitiveMesh.Box, Palette.Brick, new Vector3(0, s.Y / 2, 0), s);
                break;
            // Also catches any look without a case of its own, so a new look appears as a rock
            // until it gets one.
            default:
                Part(w, t, "Rock", PrimitiveMesh.Sphere, Palette.Rock, new Vector3(0, s.Y / 2, 0), s);
                break;
        }
    }

    /// <summary>
    /// Sizes here are fixed, since only look, position and yaw are read from the file. No collider
    /// or layer is set, so props do not block anyone. The root is returned so that Build can keep
    /// the lamps.
    /// </summary>
    private static SceneObject Prop(World w, Transform parent, Prop p)
    {
        var root = w.CreateObject(p.Look.ToString(), parent);
        root.Transform.Position = new Vector3(p.Position.X, 0f, p.Position.Y);
        root.Transform.EulerAngles = new Vector3(0, p.Yaw, 0);
        var t = root.Transform;
        switch (p.Look)
        {
            case PropLook.Lamp:
                Part(w, t, "Pole", PrimitiveMesh.Cylinder, Palette.Metal, new Vector3(0, 2f, 0), new Vector3(0.18f, 4f, 0.18f));
                Part(w, t, "Head", PrimitiveMesh.Box, Palette.LampGlow, new Vector3(0, 4.05f, 0), new Vector3(0.6f, 0.25f, 0.6f));
                break;
            case PropLook.Tree:
                Part(w, t, "Trunk", PrimitiveMesh.Cylinder, Palette.Trunk, new Vector3(0, 1f, 0), new Vector3(0.4f, 2f, 0.4f));
                // Spans 1.5 to 4.5 in height, so it swallows the top of the trunk, which ends at
                // 2.
                Part(w, t, "Crown", PrimitiveMesh.Cone, Palette.Leaves, new Vector3(0, 3f, 0), new Vector3(2.4f, 3f, 2.4f));
                break;
            case PropLook.Bush:
                Part(w, t, "Bush", PrimitiveMesh.Sphere, Palette.Leaves, new Vector3(0, 0.5f, 0), new Vector3(1.6f, 1f, 1.6f));
                break;
            case PropLook.Barrel:
                Part(w, t, "Barrel", PrimitiveMesh.Cylinder, Palette.BarrelRed, new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f));
                break;
            case PropLook.Cone:
                Part(w, t, "Cone", PrimitiveMesh.Cone, Palette.ConeOrange, new Vector3(0, 0.35f, 0), new Vector3(0.45f, 0.7f, 0.45f));
                break;
            // A bench, which any look without its own case also becomes.
            default:
                Part(w, t, "Seat", PrimitiveMesh.Box, Palette.Wood, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.12f, 0.5f));
                Part(w, t, "Legs", PrimitiveMesh.Box, Palette.Metal, new Vector3(0, 0.2f, 0), new Vector3(1.6f, 0.4f, 0.1f));
                break;
        }
        return root;
    }

    /// <summary>A drawn part: a primitive mesh at a local position and size.</summary>
    public static SceneObject Part(World w, Transform parent, string name, PrimitiveMesh mesh, Material material, Vector3 localPosition, Vector3 size)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        // The size is used directly as scale, which relies on the primitive meshes being one unit
        // large. Scale passes on to children, so parts should hang from unscaled roots, as they do
        // here, and not from other parts.
        o.Transform.LocalScale = size;
        // The material is shared and not copied here, so changing it later alters every part that
        // was given the same instance.
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        return o;
    }
}
