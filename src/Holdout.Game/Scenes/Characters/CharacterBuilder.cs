/*
 * Assembles characters from simple meshes under a scene object and returns a CharacterRig holding
 * the transforms and animation that other code drives. Build sends a dog to BuildDog, which makes
 * its own pivots and clips; other kinds get a HumanoidRig, then AddHead, AddTorso and, when armed,
 * AddGun hang parts on its bones, and an AnimationController is attached. AddHandIk is a separate
 * call made on the finished rig, since it uses the grips AddGun created. Humanoid parts are placed
 * relative to their bone and mostly sized from the look's body, with +Z as the front.
 */
using System.Numerics;
using Holdout.Game.Enemies;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Characters;

/// <summary>
/// Builds a character of boxes under a template's root: the humanoid rig (or the dog's frame), its
/// headwear, vest and gun, and the animation that drives it. Fighters and gunmen carry the gun at the
/// chest; IK points on the gun take the hands when they aim.
/// </summary>
public static class CharacterBuilder
{
    private static readonly Color Gold = new(0.95f, 0.78f, 0.2f);
    private static readonly Color Bone = new(0.9f, 0.88f, 0.8f);

    /// <summary>Builds <paramref name="look"/> under <paramref name="root"/>; <paramref name="graph"/> replaces the kind's usual controller.</summary>
    public static CharacterRig Build(SceneObject root, CharacterLook look, AnimationGraph? graph = null)
    {
        // The dog has no humanoid bones and moves by clips, so this path does not use graph.
        if (look.Kind == CharacterKind.Dog)
        {
            return BuildDog(root, look);
        }
        var rig = HumanoidRig.Build(root, look.Body);
        AddHead(rig, look);
        AddTorso(rig, look);
        // These stay null for an unarmed look, and so do Gun, Muzzle and both grips in the
        // returned rig.
        SceneObject? gun = null;
        Transform? muzzle = null, right = null, left = null;
        if (look.Gun != GunStyle.None)
        {
            (gun, muzzle, right, left) = AddGun(rig, look);
        }
        // A graph passed in wins; otherwise a kind other than Zombie or Gunman falls through to
        // the Fighter graph.
        var controller = root.AddComponent(new AnimationController
        {
            Graph = graph ?? look.Kind switch
            {
                CharacterKind.Zombie => CharacterGraphs.Zombie,
                CharacterKind.Gunman => CharacterGraphs.Gunman,
                _ => CharacterGraphs.Fighter,
            },
            Rig = rig,
            // The gun rides the spine and its muzzle aims the shots: its pose decides play.
            AlwaysPose = gun is not null,
        });
        return new CharacterRig
        {
            Root = root,
            Look = look,
            Model = rig.Model.Transform,
            Humanoid = rig,
            Controller = controller,
            Gun = gun,
            Muzzle = muzzle,
            RightHandGrip = right,
            LeftHandGrip = left,
            Head = rig[HumanBone.Head],
        };
    }

    /// <summary>Adds the <see cref="IKControl"/> that puts the hands on the gun's grips while it aims.</summary>
    public static IKControl AddHandIk(CharacterRig rig, bool active = false) =>
        rig.Root.AddComponent<IKControl>(ik =>
        {
            ik.ikActive = active;
            // Both grips are null if the look had no gun.
            ik.IKPoints = new IKControl.IKPointsClass { rightHand = rig.RightHandGrip, leftHand = rig.LeftHandGrip };
        });

    private static void AddHead(HumanoidRig rig, CharacterLook look)
    {
        var b = look.Body;
        var h = b.HeadSize;
        // Offsets are measured from the head bone. For a head size of 0.25, top is 0.29 and face
        // is 0.13, which is half the head plus 0.005 so that details stand clear of its front.
        var top = h + 0.04f;
        var face = h / 2f + 0.005f;
        // Hat and hair are chosen independently, so a look can have both; a style without a case
        // adds nothing.
        switch (look.Hat)
        {
            case HatStyle.Cap:
                rig.AddPart(HumanBone.Head, "Hat", PrimitiveMesh.Box, new Vector3(0, top + 0.03f, 0), new Vector3(h + 0.02f, 0.07f, h + 0.02f), look.HatColor);
                rig.AddPart(HumanBone.Head, "HatPeak", PrimitiveMesh.Box, new Vector3(0, top, face + 0.05f), new Vector3(h * 0.85f, 0.02f, 0.11f), look.HatColor);
                rig.AddPart(HumanBone.Head, "HatBadge", PrimitiveMesh.Box, new Vector3(0, top + 0.03f, face + 0.01f), new Vector3(0.05f, 0.04f, 0.01f), Gold);
                break;
            case HatStyle.Helmet:
                // For a head of 0.25 the shell is 0.125 high and centred at 0.26, so it comes down
                // over the head instead of resting on top.
                rig.AddPart(HumanBone.Head, "Hat", PrimitiveMesh.Box, new Vector3(0, top - h * 0.12f, -0.01f), new Vector3(h + 0.07f, h * 0.5f, h + 0.07f), look.HatColor);
                break;
            case HatStyle.Beret:
                rig.AddPart(HumanBone.Head, "Hat", PrimitiveMesh.Box, new Vector3(-0.03f, top + 0.01f, 0), new Vector3(h + 0.05f, 0.05f, h + 0.03f), look.HatColor, new Vector3(0, 0, 8));
                break;
            case HatStyle.Beanie:
                rig.AddPart(HumanBone.Head, "Hat", PrimitiveMesh.Box, new Vector3(0, top - 0.02f, 0), new Vector3(h + 0.03f, 0.11f, h + 0.03f), look.HatColor);
                break;
            case HatStyle.Visor:
                rig.AddPart(HumanBone.Head, "Hat", PrimitiveMesh.Box, new Vector3(0, top - h * 0.15f, -0.01f), new Vector3(h + 0.06f, h * 0.55f, h + 0.06f), look.HatColor);
                // For a head of 0.25 the helmet's front is at 0.145 and the visor's back at 0.15,
                // so the strip stays visible in front of it. The material set by Glow decides the
                // colour seen.
                Glow(rig.AddPart(HumanBone.Head, "Visor", PrimitiveMesh.Box, new Vector3(0, h * 0.62f, face + 0.03f), new Vector3(h + 0.02f, 0.07f, 0.02f), look.VestColor), new Color(0.3f, 0.9f, 1f));
                break;
        }
        switch (look.Hair)
        {
            case HairStyle.Short:
                rig.AddPart(HumanBone.Head, "Hair", PrimitiveMesh.Box, new Vector3(0, top + 0.01f, -0.01f), new Vector3(h + 0.02f, 0.05f, h + 0.02f), look.HairColor);
                break;
            case HairStyle.Long:
                rig.AddPart(HumanBone.Head, "Hair", PrimitiveMesh.Box, new Vector3(0, top + 0.01f, -0.01f), new Vector3(h + 0.03f, 0.05f, h + 0.03f), look.HairColor);
                // For a head of 0.25 this slab is 0.4 high around 0.0875, so it hangs to about
                // 0.11 below the head bone.
                rig.AddPart(HumanBone.Head, "HairBack", PrimitiveMesh.Box, new Vector3(0, h * 0.35f, -h / 2f - 0.02f), new Vector3(h + 0.03f, h + 0.15f, 0.05f), look.HairColor);
                break;
            case HairStyle.Messy:
                rig.AddPart(HumanBone.Head, "Hair", PrimitiveMesh.Box, new Vector3(0, top + 0.02f, 0), new Vector3(h + 0.02f, 0.06f, h + 0.02f), look.HairColor);
                rig.AddPart(HumanBone.Head, "Tuft", PrimitiveMesh.Box, new Vector3(0.05f, top + 0.06f, 0.03f), new Vector3(0.07f, 0.06f, 0.07f), look.HairColor, new Vector3(15, 20, 25));
                break;
        }
        // Alpha serves as the switch: eyes with zero alpha are not built.
        if (look.Eyes.A > 0f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Glow(rig.AddPart(HumanBone.Head, "Eye", PrimitiveMesh.Box, new Vector3(side * h * 0.22f, h * 0.6f, face), new Vector3(0.05f, 0.03f, 0.02f), look.Eyes), look.Eyes);
            }
        }
    }

    private static void AddTorso(HumanoidRig rig, CharacterLook look)
    {
        var b = look.Body;
        // Distance from the spine's axis to the chest surface, kept up to date so the badge lands
        // on whatever is outermost.
        var front = b.TorsoDepth / 2f;
        if (look.Vest)
        {
            rig.AddPart(HumanBone.Spine, "Vest", PrimitiveMesh.Box, new Vector3(0, b.TorsoHeight * 0.55f, 0), new Vector3(b.TorsoWidth + 0.04f, b.TorsoHeight * 0.7f, b.TorsoDepth + 0.07f), look.VestColor);
            // The vest is 0.07 deeper than the torso, half of it in front. For a torso depth of
            // 0.2, front goes from 0.1 to 0.135 and the badge sits at 0.145.
            front += 0.035f;
        }
        if (look.Stripes.A > 0f)
        {
            // Round the chest over the vest, dimly lit of their own like tape catching the floodlights.
            var wrap = look.Vest ? 0.1f : 0.03f;
            // Two bands, at 42% and 68% of the torso's height. Over a vest the wrap of 0.1 exceeds
            // the vest's own 0.04 and 0.07 margins; with a smaller wrap the bands would vanish
            // inside it.
            foreach (var at in new[] { 0.42f, 0.68f })
            {
                var band = rig.AddPart(HumanBone.Spine, "Stripe", PrimitiveMesh.Box, new Vector3(0, b.TorsoHeight * at, 0), new Vector3(b.TorsoWidth + wrap, 0.045f, b.TorsoDepth + wrap), look.Stripes);
                Glow(band, look.Stripes, 0.45f);
            }
        }
        if (look.Badge)
        {
            rig.AddPart(HumanBone.Spine, "Badge", PrimitiveMesh.Box, new Vector3(-b.TorsoWidth * 0.25f, b.TorsoHeight * 0.75f, front + 0.01f), new Vector3(0.06f, 0.07f, 0.02f), Gold);
        }
        if (look.Skirt)
        {
            // Hung from the hips, so it does not follow the spine when the chest bends; it takes
            // the shirt's colour.
            rig.AddPart(HumanBone.Hips, "Skirt", PrimitiveMesh.Box, new Vector3(0, -0.1f, 0), new Vector3(b.HipWidth + 0.12f, 0.32f, b.TorsoDepth + 0.1f), b.Shirt);
        }
        if (look.Spikes)
        {
            foreach (var bone in new[] { HumanBone.UpperArmL, HumanBone.UpperArmR })
            {
                rig.AddPart(bone, "Spike", PrimitiveMesh.Cone, new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0.2f, 0.1f), Bone);
            }
            // Starts from the torso's back face: for a depth of 0.2 it is centred at z = -0.16.
            rig.AddPart(HumanBone.Spine, "Spike", PrimitiveMesh.Cone, new Vector3(0, b.TorsoHeight * 0.7f, -b.TorsoDepth / 2f - 0.06f), new Vector3(0.1f, 0.2f, 0.1f), Bone, new Vector3(-70, 0, 0));
        }
        if (look.Gun == GunStyle.FlameGun)
        {
            // The fuel tanks ride on the back.
            foreach (var side in new[] { -1f, 1f })
            {
                // Each tank is 0.16 wide and 0.1 off centre, which leaves a gap of 0.04 between
                // them.
                rig.AddPart(HumanBone.Spine, "Tank", PrimitiveMesh.Cylinder, new Vector3(side * 0.1f, b.TorsoHeight * 0.5f, -b.TorsoDepth / 2f - 0.09f), new Vector3(0.16f, 0.45f, 0.16f), new Color(0.75f, 0.1f, 0.08f));
            }
        }
    }

    private static (SceneObject Gun, Transform Muzzle, Transform Right, Transform Left) AddGun(HumanoidRig rig, CharacterLook look)
    {
        var b = look.Body;
        var world = rig.Root.World;
        // The gun is a child of the spine, and its shapes, muzzle and grips are children of the
        // gun, so moving or turning this one object carries them all.
        var gun = world.CreateObject("Gun", rig[HumanBone.Spine]);
        var model = GunModels.Of(look.Gun);
        var oneHanded = model.OneHanded;
        // A one-handed gun is held higher and further out: for a torso depth of 0.2 its z is 0.4,
        // against 0.18 for a long gun held close to the chest.
        gun.Transform.LocalPosition = oneHanded
            ? new Vector3(0.05f, b.TorsoHeight * 0.82f, b.TorsoDepth / 2f + 0.3f)
            : new Vector3(0.06f, b.TorsoHeight * 0.72f, b.TorsoDepth / 2f + 0.08f);
        var t = gun.Transform;
        foreach (var part in model.Parts)
        {
            // A part's own colour takes precedence; the rest take the look's gun colour.
            var color = part.Color ?? look.GunColor;
            var shape = rig.AddShape(t, part.Name, part.Mesh, part.Center, part.Size, color, part.Euler);
            if (part.Glows)
            {
                Glow(shape, color);
            }
        }
        // The model supplies only the distances along the barrel. The heights and sideways offsets
        // below are fixed, so a new gun model has to be shaped around them.
        var (muzzleZ, foreZ) = (model.MuzzleZ, model.ForeZ);
        var muzzle = world.CreateObject("Muzzle", t);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.05f, muzzleZ);
        var right = world.CreateObject("RightHandGrip", t);
        right.Transform.LocalPosition = new Vector3(0.01f, -0.04f, 0);
        right.Transform.LocalEulerAngles = new Vector3(-60, 0, 0);
        var left = world.CreateObject("LeftHandGrip", t);
        // A pistol is held in both hands, the left cupping the right.
        left.Transform.LocalPosition = oneHanded ? new Vector3(-0.05f, -0.05f, 0.01f) : new Vector3(-0.01f, -0.01f, foreZ);
        left.Transform.LocalEulerAngles = new Vector3(-80, 0, 0);
        return (gun, muzzle.Transform, right.Transform, left.Transform);
    }

    /// <summary>
    /// Gives the part a material of its own instead of changing the one it has, so other parts
    /// using that one don't light up. The part must have a MeshRenderer.
    /// </summary>
    private static void Glow(SceneObject part, Color color, float strength = 1f)
    {
        var r = part.GetComponent<MeshRenderer>()!;
        var m = new Material(color, part.Name);
        m.EnableKeyword(Material.EmissionKeyword);
        // Strength scales the emission and leaves the base colour alone: (1, 0.8, 0) at 0.45 emits
        // (0.45, 0.36, 0).
        m.EmissionColor = new Color(color.R * strength, color.G * strength, color.B * strength);
        r.SharedMaterial = m;
    }

    // ======================================================================== the dog

    private static CharacterRig BuildDog(SceneObject root, CharacterLook look)
    {
        var world = root.World;
        var model = world.CreateObject("Rig", root.Transform);
        var fur = look.Fur;
        // 45% of the way to black, so a fur channel of 0.6 becomes 0.33.
        var dark = Color.Lerp(fur, Color.Black, 0.45f);
        // One material per colour, shared by this dog's shapes; another dog gets its own set.
        var materials = new Dictionary<Color, Material>();
        // A visible mesh whose size is its local scale. Parent further objects to a pivot, not to
        // a shape, or they would be stretched by that scale.
        SceneObject Shape(Transform parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, Vector3? euler = null)
        {
            var o = world.CreateObject(name, parent);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = size;
            if (euler is { } e)
            {
                o.Transform.LocalEulerAngles = e;
            }
            if (!materials.TryGetValue(color, out var m))
            {
                materials[color] = m = new Material(color);
            }
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = m;
            });
            return o;
        }
        // An unscaled, invisible joint. The clips move only these, and the shapes beneath follow.
        Transform Pivot(Transform parent, string name, Vector3 at)
        {
            var o = world.CreateObject(name, parent);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }

        // Standing height: hips 0.1 below the body, shins 0.2 below those and 0.2 long leave the
        // feet at 0.02. The clips set the body's position themselves, so a new height has to be
        // changed there too.
        var body = Pivot(model.Transform, "Body", new Vector3(0, 0.52f, 0));
        Shape(body, "Body.mesh", PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.3f, 0.28f, 0.78f), fur);
        // The body's side is at 0.15 and this slab reaches 0.156, just enough to show.
        Shape(body, "Ribs", PrimitiveMesh.Box, new Vector3(0.151f, 0, 0.05f), new Vector3(0.01f, 0.18f, 0.3f), dark);
        var head = Pivot(body, "Head", new Vector3(0, 0.12f, 0.4f));
        Shape(head, "Head.mesh", PrimitiveMesh.Box, new Vector3(0, 0.05f, 0.1f), new Vector3(0.22f, 0.2f, 0.22f), fur);
        Shape(head, "Snout", PrimitiveMesh.Box, new Vector3(0, -0.01f, 0.26f), new Vector3(0.12f, 0.1f, 0.16f), dark);
        var jaw = Pivot(head, "Jaw", new Vector3(0, -0.05f, 0.18f));
        // The box is 0.14 long and centred 0.07 ahead of its pivot, which puts the hinge at its
        // back edge so the mouth opens from there.
        Shape(jaw, "Jaw.mesh", PrimitiveMesh.Box, new Vector3(0, -0.02f, 0.07f), new Vector3(0.1f, 0.04f, 0.14f), new Color(0.5f, 0.15f, 0.15f));
        foreach (var side in new[] { -1f, 1f })
        {
            Shape(head, "Ear", PrimitiveMesh.Box, new Vector3(side * 0.07f, 0.19f, 0.05f), new Vector3(0.05f, 0.1f, 0.04f), dark, new Vector3(0, 0, side * -15));
            var eye = Shape(head, "Eye", PrimitiveMesh.Box, new Vector3(side * 0.06f, 0.09f, 0.215f), new Vector3(0.04f, 0.03f, 0.02f), look.Eyes);
            // The eyes get their own material because enabling emission on a cached one would
            // light every shape of that colour.
            var m = new Material(look.Eyes, "Eye");
            m.EnableKeyword(Material.EmissionKeyword);
            m.EmissionColor = look.Eyes;
            eye.GetComponent<MeshRenderer>()!.SharedMaterial = m;
        }
        var tail = Pivot(body, "Tail", new Vector3(0, 0.1f, -0.39f));
        Shape(tail, "Tail.mesh", PrimitiveMesh.Box, new Vector3(0, 0.1f, -0.03f), new Vector3(0.05f, 0.22f, 0.05f), dark, new Vector3(-30, 0, 0));

        var upper = new Transform[4];
        var lower = new Transform[4];
        // The order matters: 0 and 1 are the front legs, 2 and 3 the back, and the clips tell them
        // apart by i < 2.
        var spots = new[] { new Vector3(-0.1f, -0.1f, 0.28f), new Vector3(0.1f, -0.1f, 0.28f), new Vector3(-0.1f, -0.1f, -0.28f), new Vector3(0.1f, -0.1f, -0.28f) };
        for (var i = 0; i < 4; i++)
        {
            upper[i] = Pivot(body, "Leg" + i, spots[i]);
            Shape(upper[i], "Leg.mesh", PrimitiveMesh.Box, new Vector3(0, -0.1f, 0), new Vector3(0.09f, 0.22f, 0.1f), fur);
            // The shin hangs from the upper leg's pivot, so its angles in the clips add to the
            // swing above it.
            lower[i] = Pivot(upper[i], "Shin" + i, new Vector3(0, -0.2f, 0));
            Shape(lower[i], "Shin.mesh", PrimitiveMesh.Box, new Vector3(0, -0.1f, 0.01f), new Vector3(0.07f, 0.2f, 0.08f), dark);
        }

        // This name has to match one given to AddClip below.
        var clips = root.AddComponent(new ClipAnimation { PlayOnCreate = "idleLookAround" });
        // Each clip sets the angles of every pivot and the body's position, so nothing is left
        // over from the clip before. A new clip should do the same.
        clips.AddClip("run", 0.5f, loop: true, t =>
        {
            var s = MathF.Sin(t / 0.5f * MathF.Tau);
            var c = MathF.Cos(t / 0.5f * MathF.Tau);
            // A gallop: the front pair reaches while the back pair pushes.
            for (var i = 0; i < 4; i++)
            {
                var front = i < 2;
                // Front and back swing in opposition: at t = 0.125, s is 1, so the front legs are
                // at -40 degrees and the back at 40.
                var swing = (front ? -40f : 40f) * s;
                upper[i].LocalEulerAngles = new Vector3(swing, 0, 0);
                // Shins bend in one direction only: the front ones up to 25 degrees while c is
                // positive, the back ones to -25 while it is negative.
                lower[i].LocalEulerAngles = new Vector3(front ? 25f * MathF.Max(0f, c) : -25f * MathF.Max(0f, -c), 0, 0);
            }
            // The absolute value peaks twice a cycle, so the body bobs between 0.52 and 0.56 two
            // times per stride.
            body.LocalPosition = new Vector3(0, 0.52f + 0.04f * MathF.Abs(c), 0);
            body.LocalEulerAngles = new Vector3(5f * s, 0, 0);
            head.LocalEulerAngles = new Vector3(-6f * s, 0, 0);
            jaw.LocalEulerAngles = new Vector3(12f, 0, 0);
            tail.LocalEulerAngles = new Vector3(-20f, 0, 10f * s);
        });
        clips.AddClip("standBite", 0.8f, loop: true, t =>
        {
            // Clamping the sine leaves a lunge in the first half of the loop, peaking at 0.2
            // seconds, and a pause in the second.
            var lunge = MathF.Max(0f, MathF.Sin(t / 0.8f * MathF.Tau));
            for (var i = 0; i < 4; i++)
            {
                upper[i].LocalEulerAngles = new Vector3(i < 2 ? -12f : 10f, 0, 0);
                lower[i].LocalEulerAngles = new Vector3(i < 2 ? 10f : -8f, 0, 0);
            }
            body.LocalPosition = new Vector3(0, 0.5f, 0.05f * lunge);
            body.LocalEulerAngles = new Vector3(6f * lunge, 0, 0);
            head.LocalEulerAngles = new Vector3(20f * lunge, 0, 0);
            // Runs against the lunge: the jaw hangs open at 35 degrees while waiting and is shut
            // at the peak, which makes the bite.
            jaw.LocalEulerAngles = new Vector3(35f * (1f - lunge), 0, 0);
            tail.LocalEulerAngles = new Vector3(10f, 0, 0);
        });
        clips.AddClip("idleLookAround", 4f, loop: true, t =>
        {
            // One sweep of the head to each side per 4-second loop, 40 degrees at most.
            var look = MathF.Sin(t / 4f * MathF.Tau);
            for (var i = 0; i < 4; i++)
            {
                upper[i].LocalEulerAngles = Vector3.Zero;
                lower[i].LocalEulerAngles = Vector3.Zero;
            }
            body.LocalPosition = new Vector3(0, 0.52f + 0.005f * MathF.Sin(t * 3f), 0);
            body.LocalEulerAngles = Vector3.Zero;
            head.LocalEulerAngles = new Vector3(-5f, 40f * look, 0);
            jaw.LocalEulerAngles = new Vector3(8f, 0, 0);
            // Two wags a second, a whole number in 4 seconds, so the tail does not jump when the
            // loop restarts.
            tail.LocalEulerAngles = new Vector3(-10f, 0, 20f * MathF.Sin(t * MathF.Tau * 2f));
        });
        // Clips takes the place of Humanoid and Controller here, and no gun or grips are set, so
        // code handling every kind has to allow for their absence.
        return new CharacterRig { Root = root, Look = look, Model = model.Transform, Clips = clips, Head = head };
    }
}
