using System.Numerics;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The shop's portraits: each fighter kind's own model on a stand far below the field, on the
/// portrait layer, filmed by its own camera into a picture the card shows. Lit by a day light of
/// their own, so a portrait looks the same by night.
/// </summary>
internal static class Portraits
{
    public const int PixelWidth = 340;
    public const int PixelHeight = 280;

    /// <summary>Far under the ground and out of the level camera's reach.</summary>
    private static readonly Vector3 Origin = new(0f, -1500f, 0f);

    private static readonly RenderEnvironment StudioLight = new()
    {
        Ambient = new Color(0.62f, 0.64f, 0.7f),
        FogDensity = 0f,
        Shadows = false,
        GroundHeight = -10000f,
    };

    public static (RenderTexture[] Pictures, Camera[] Cameras) Build(World world)
    {
        var root = world.CreateObject("Portraits");
        root.Transform.Position = Origin;
        var sun = world.CreateObject("PortraitLight", root.Transform);
        sun.Transform.EulerAngles = new Vector3(35f, 150f, 0f);
        // Disabled: it lights the portrait cameras that name it, never the field.
        var light = sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.97f, 0.9f), Intensity = 1f });
        light.Enabled = false;

        var kinds = FighterKinds.All;
        var pictures = new RenderTexture[kinds.Count];
        var cameras = new Camera[kinds.Count];
        foreach (var kind in kinds)
        {
            var stand = world.CreateObject($"Portrait{kind.Index}", root.Transform);
            stand.Transform.LocalPosition = new Vector3(kind.Index * 12f, 0f, 0f);
            var model = world.CreateObject("Model", stand.Transform);
            // Turned a little towards the light, gun across the chest.
            model.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
            var rig = CharacterBuilder.Build(model, kind.Look);
            CharacterBuilder.AddHandIk(rig, active: true);
            model.Transform.Find("Rig")!.LocalScale *= Templates.FighterTemplates.CharacterScale;
            OnLayer(model.Transform, Layers.Portrait);

            var eye = world.CreateObject("Camera", stand.Transform);
            eye.Transform.LocalPosition = new Vector3(0f, 2.2f, -4.4f);
            eye.Transform.LookAt(stand.Transform.Position + new Vector3(0f, 1.45f, 0f));
            var picture = new RenderTexture(PixelWidth, PixelHeight);
            var cam = eye.AddComponent(new Camera
            {
                FieldOfView = 36f,
                NearClip = 0.5f,
                FarClip = 30f,
                TargetTexture = picture,
                CullingMask = Layers.Mask(Layers.Portrait),
                Root = stand,
                Background = new Color(0.24f, 0.3f, 0.42f),
                Environment = StudioLight,
                Sun = light,
            });
            cam.Enabled = false;
            pictures[kind.Index] = picture;
            cameras[kind.Index] = cam;
        }
        return (pictures, cameras);
    }

    private static void OnLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children)
        {
            OnLayer(child, layer);
        }
    }
}
