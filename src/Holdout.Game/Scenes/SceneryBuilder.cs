/*
 * Turns one scenery record into a scene object in two steps: `Look` builds the visible parts under
 * a new root, then `Build` adds the component that moves it. Look and motion are chosen
 * independently, and the only link between them is the child name "Head", which marks the part a
 * spinning piece turns. The class keeps no changing state; the components it attaches do the
 * moving afterwards.
 */
using System.Numerics;
using Holdout.Game.Content;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Builds the moving scenery of a level: the look, and the scripted motion that keeps it going.</summary>
public static class SceneryBuilder
{
    /// <summary>
    /// `with` copies the gunman's look, so the shared one stays unchanged and whatever isn't set
    /// here follows it.
    /// </summary>
    private static readonly CharacterLook Soldier = CharacterLooks.Gunman with
    {
        Name = "Soldier",
        HatColor = new Color(0.25f, 0.32f, 0.18f),
        VestColor = new Color(0.3f, 0.36f, 0.22f),
    };

    public static SceneObject Build(World w, Transform parent, SceneryData s)
    {
        var root = w.CreateObject(s.Look.ToString(), parent);
        // The record's position is a point on the ground, so its Y becomes world Z. Only circling
        // scenery is raised to `Height`; with any other motion the root stays at 0.
        root.Transform.Position = new Vector3(s.Position.X, s.Motion == SceneryMotion.Circle ? s.Height : 0f, s.Position.Y);
        root.Transform.EulerAngles = new Vector3(0, s.Yaw, 0);
        // Must run before the motion is chosen, because the Spin case searches for the "Head"
        // child made here.
        Look(w, root, s.Look);
        switch (s.Motion)
        {
            // A patrol without patrol data matches no case, so the piece is built but stands
            // still.
            case SceneryMotion.Patrol when s.Patrol is { } walk:
                root.AddComponent<EnemyMovement>(m =>
                {
                    m.movement = walk.Axis switch
                    {
                        PatrolAxis.XPositive => EnemyMovement.MoveType.xPositive,
                        PatrolAxis.XNegative => EnemyMovement.MoveType.xNegative,
                        PatrolAxis.ZPositive => EnemyMovement.MoveType.zPositive,
                        _ => EnemyMovement.MoveType.zNegative,
                    };
                    m.distance = walk.Distance;
                    m.speed = walk.Speed;
                });
                break;
            // A look without a "Head" child, such as the car, turns as a whole.
            case SceneryMotion.Spin:
                // The spinning part turns about its own vertical; the stand stays put.
                var head = root.Transform.Find("Head")?.SceneObject ?? root;
                head.AddComponent<LoopRotate>(r =>
                {
                    r.movement = LoopRotate.rotateType.yRotate;
                    r.speed = s.Speed;
                });
                break;
            case SceneryMotion.Soldier:
                root.AddComponent<AnimationScript>();
                break;
            case SceneryMotion.Circle:
                // The centre hangs from the parent, not from the root, so the circling piece
                // doesn't carry its own target along. Removing the returned root alone therefore
                // leaves the centre behind.
                var centre = w.CreateObject("CircleCentre", parent);
                centre.Transform.Position = new Vector3(s.Center.X, s.Height, s.Center.Y);
                root.AddComponent<Look_At>(l =>
                {
                    l.target = centre.Transform;
                    l.speed = s.Speed;
                });
                break;
        }
        return root;
    }

    private static void Look(World w, SceneObject root, SceneryLook look)
    {
        var t = root.Transform;
        switch (look)
        {
            case SceneryLook.Car:
                LevelLayoutBuilder.Part(w, t, "Body", PrimitiveMesh.Box, Palette.CarBlue, new Vector3(0, 0.5f, 0), new Vector3(2f, 0.7f, 4.2f));
                LevelLayoutBuilder.Part(w, t, "Cabin", PrimitiveMesh.Box, Palette.Glass, new Vector3(0, 1.1f, -0.2f), new Vector3(1.7f, 0.6f, 2.1f));
                foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                {
                    // The signs pick the corner: (-1, 1) puts a wheel at x -0.9, z 1.35. A centre
                    // at 0.2 with a height of 0.4 rests the wheel on the ground.
                    LevelLayoutBuilder.Part(w, t, "Wheel", PrimitiveMesh.Box, Palette.Tyre, new Vector3(x * 0.9f, 0.2f, z * 1.35f), new Vector3(0.3f, 0.4f, 0.7f));
                }
                break;
            case SceneryLook.Soldier:
                var rig = CharacterBuilder.Build(root, Soldier, CharacterGraphs.Soldier);
                // Multiplying keeps any scale the builder gave the model, and applies the same
                // character scale as the portraits use.
                rig.Model.LocalScale *= Templates.FighterTemplates.CharacterScale;
                break;
            case SceneryLook.Helicopter:
                // Built around the root's origin, not up from the ground: the body reaches from
                // -0.8 to 0.8, so its height comes from the root.
                LevelLayoutBuilder.Part(w, t, "Body", PrimitiveMesh.Box, Palette.Concrete, new Vector3(0, 0, 0), new Vector3(1.8f, 1.6f, 4f));
                LevelLayoutBuilder.Part(w, t, "Tail", PrimitiveMesh.Box, Palette.Concrete, new Vector3(0, 0.3f, -3f), new Vector3(0.4f, 0.4f, 3f));
                var rotor = LevelLayoutBuilder.Part(w, t, "Rotor", PrimitiveMesh.Box, Palette.Metal, new Vector3(0, 1f, 0), new Vector3(7f, 0.08f, 0.4f));
                // The rotor turns on its own, whatever motion the record asks for.
                rotor.AddComponent<LoopRotate>(r =>
                {
                    r.movement = LoopRotate.rotateType.yRotate;
                    r.speed = 900f;
                });
                break;
            case SceneryLook.Sign:
                LevelLayoutBuilder.Part(w, t, "Pole", PrimitiveMesh.Cylinder, Palette.Metal, new Vector3(0, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f));
                // The board hangs from "Head" so that Spin turns it while the pole stays still.
                var sign = w.CreateObject("Head", t);
                sign.Transform.LocalPosition = new Vector3(0, 5.6f, 0);
                LevelLayoutBuilder.Part(w, sign.Transform, "Board", PrimitiveMesh.Box, Palette.BusYellow, Vector3.Zero, new Vector3(3.2f, 1.4f, 0.2f));
                break;
            // Any look without a case of its own becomes a mast with a fan.
            default:
                LevelLayoutBuilder.Part(w, t, "Mast", PrimitiveMesh.Cylinder, Palette.Metal, new Vector3(0, 3f, 0), new Vector3(0.35f, 6f, 0.35f));
                var fan = w.CreateObject("Head", t);
                // The 0.3 forward keeps the blades, which reach 2 below the hub, clear of the
                // mast, whose radius is 0.175.
                fan.Transform.LocalPosition = new Vector3(0, 6.2f, 0.3f);
                // The blades are laid flat as a cross; tipping the head by 90 degrees stands them
                // upright, and its own vertical axis becomes the fan's level axle.
                fan.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                var blades = w.CreateObject("Blades", fan.Transform);
                LevelLayoutBuilder.Part(w, blades.Transform, "Blade", PrimitiveMesh.Box, Palette.Wood, Vector3.Zero, new Vector3(4f, 0.1f, 0.4f));
                LevelLayoutBuilder.Part(w, blades.Transform, "Blade", PrimitiveMesh.Box, Palette.Wood, Vector3.Zero, new Vector3(0.4f, 0.1f, 4f));
                break;
        }
    }
}
