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

    /// <param name="models">Off, the stands, cameras and pictures are made without anyone on them (nothing films them).</param>
    public static (RenderTexture[] Pictures, Camera[] Cameras) Build(World world, bool models = true)
    {
        // A loop, not a query: every level scene makes these in the first moments of a fresh process.
        var sitters = new Sitter[FighterKinds.All.Count];
        for (var i = 0; i < sitters.Length; i++)
        {
            sitters[i] = new Sitter(FighterKinds.All[i].Look, 1f, HandIk: true);
        }
        return Build(world, "Portraits", Origin, sitters, PixelWidth, PixelHeight, models);
    }

    /// <summary>The zombie kinds, for the next wave's banner: smaller pictures, the same studio.</summary>
    public static (RenderTexture[] Pictures, Camera[] Cameras) Zombies(World world, bool models = true)
    {
        var sitters = new Sitter[ZombieKinds.All.Count];
        for (var i = 0; i < sitters.Length; i++)
        {
            sitters[i] = new Sitter(ZombieKinds.All[i].Look, ZombieKinds.All[i].Scale, HandIk: false);
        }
        return Build(world, "ZombiePortraits", Origin + new Vector3(0f, 0f, 60f), sitters, 160, 160, models);
    }

    /// <summary>Every kind, fighters then zombies, large and turning slowly on its stand, for the field guide.</summary>
    public static Camera[] Guide(World world)
    {
        // A loop, not a query: the menu makes these while the first window opens, and the query's
        // copy over this struct is compiled afresh in a fresh process.
        var fighters = FighterKinds.All.Count;
        var sitters = new Sitter[fighters + ZombieKinds.All.Count];
        for (var i = 0; i < sitters.Length; i++)
        {
            sitters[i] = i < fighters
                ? new Sitter(FighterKinds.All[i].Look, 1f, HandIk: true)
                : new Sitter(ZombieKinds.All[i - fighters].Look, ZombieKinds.All[i - fighters].Scale, HandIk: false);
        }
        var (_, cameras) = Build(world, "GuidePortraits", Origin + new Vector3(0f, 0f, 120f), sitters, 440, 440);
        foreach (var cam in cameras)
        {
            cam.Root?.Transform.Find("Model")?.SceneObject.AddComponent(new Enemies.LoopRotate { movement = Enemies.LoopRotate.rotateType.yRotate, speed = 45f });
        }
        return cameras;
    }

    /// <summary>Who sits for a portrait: a look, how big it is built, and whether its hands hold a gun.</summary>
    public readonly record struct Sitter(CharacterLook Look, float Scale, bool HandIk);

    private static (RenderTexture[] Pictures, Camera[] Cameras) Build(World world, string name, Vector3 origin, Sitter[] sitters, int width, int height, bool models = true)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = origin;
        var sun = world.CreateObject("PortraitLight", root.Transform);
        sun.Transform.EulerAngles = new Vector3(35f, 150f, 0f);
        // Disabled: it lights the portrait cameras that name it, never the field.
        var light = sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.97f, 0.9f), Intensity = 1f });
        light.Enabled = false;

        var pictures = new RenderTexture[sitters.Length];
        var cameras = new Camera[sitters.Length];
        for (var i = 0; i < sitters.Length; i++)
        {
            var sitter = sitters[i];
            var stand = world.CreateObject($"Portrait{i}", root.Transform);
            stand.Transform.LocalPosition = new Vector3(i * 12f, 0f, 0f);
            var size = sitter.Scale * Templates.FighterTemplates.CharacterScale;
            if (models)
            {
                var model = world.CreateObject("Model", stand.Transform);
                // Turned a little towards the light, gun across the chest.
                model.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
                var rig = CharacterBuilder.Build(model, sitter.Look);
                if (sitter.HandIk)
                {
                    CharacterBuilder.AddHandIk(rig, active: true);
                }
                rig.Model.LocalScale *= size;
                OnLayer(model.Transform, Layers.Portrait);
            }

            // Framed on the body, whatever its size: a dog is filmed close, a tanker from further back.
            var body = 1.45f * MathF.Min(size / Templates.FighterTemplates.CharacterScale, 1.6f);
            var eye = world.CreateObject("Camera", stand.Transform);
            eye.Transform.LocalPosition = new Vector3(0f, body * 1.5f, -3f * body);
            eye.Transform.LookAt(stand.Transform.Position + new Vector3(0f, body, 0f));
            var picture = new RenderTexture(width, height);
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
            pictures[i] = picture;
            cameras[i] = cam;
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
