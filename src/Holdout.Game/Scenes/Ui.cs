/*
 * Builds scene objects from code and hands back the component a caller is most likely to go on
 * configuring. The interface helpers stack on each other: a canvas from ScreenCanvas is the root,
 * Rect places a child under a parent transform, Panel and Label add an image or text to such a
 * rect, and Button puts a clickable component on a Panel. Children are created in their parent's
 * world, so only root helpers need the world passed in. The class keeps no state of its own,
 * though VersionCorner uses up the app's start notice.
 */
using System.Numerics;
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Small helpers for authoring scenes in code: blocky props, lights and user interface.</summary>
internal static class Ui
{
    /// <summary>
    /// Position and scale are set as local values, so with a parent given they are measured in that
    /// parent's space and follow it when it moves or scales.
    /// </summary>
    public static SceneObject Prop(World world, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    public static Camera MainCamera(World world, Vector3 position, Vector3 lookAt, Color background, float fieldOfView = 60f)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        // The aim depends on where the camera stands, so the position has to be set before this
        // call.
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.Background = background;
        cam.FieldOfView = fieldOfView;
        return cam;
    }

    /// <summary>
    /// A directional light shines the same way everywhere, so only its angles are set and it gets
    /// no position or range.
    /// </summary>
    public static Light Sun(World world, Vector3 eulerDegrees, Color color, float intensity = 1f)
    {
        var o = world.CreateObject("Sun");
        o.Transform.EulerAngles = eulerDegrees;
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }

    public static Light Lamp(World world, Vector3 position, Color color, float range, float intensity = 1f)
    {
        var o = world.CreateObject("Lamp");
        o.Transform.Position = position;
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = color;
        l.Range = range;
        l.Intensity = intensity;
        return l;
    }

    /// <summary>A screen canvas laid out for 1920x1080 and scaled to the window.</summary>
    public static Canvas ScreenCanvas(World world, string name, int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>The black cover over everything that the screen's own script fades away.</summary>
    public static void Fader(World world)
    {
        // An order of 1000 keeps the cover above the other canvases, such as the key help at 60.
        var canvas = ScreenCanvas(world, "FadeCanvas", sortOrder: 1000);
        var cover = world.CreateObject("FadeImage", canvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent<Image>().Color = Color.Black;
        // The group must sit on the same object as the image: FadeScript holds only the group and
        // looks the image up from it when fading out.
        var group = cover.AddComponent<CanvasGroup>();
        canvas.SceneObject.AddComponent<FadeScript>(f => f.fadeImg = group);
    }

    public static UiRect Rect(Transform parent, string name, Place at)
    {
        var o = parent.SceneObject.World.CreateObject(name, parent);
        return o.AddComponent<UiRect>().Place(at.Anchor, at.Position, at.Size);
    }

    public static Image Panel(Transform parent, string name, Place at, Color color, string? sprite = "Rounded")
    {
        var img = Rect(parent, name, at).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, Place at, string value, int fontSize, Color color, bool bold = false)
    {
        var t = Rect(parent, name, at).SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        // Labels over the field let taps through to it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a bold label filling it.</summary>
    public static Button Button(Transform parent, string name, Place at, string label, Color color, Action? onClick = null)
    {
        var img = Panel(parent, name, at, color);
        var b = img.SceneObject.AddComponent<Button>();
        // Callers may leave the handler out and bind an operation by name on the returned button,
        // as the field guide does; LevelKeys can find only buttons bound that way.
        if (onClick is not null)
        {
            b.OnClick.AddListener(onClick);
        }
        var text = parent.SceneObject.World.CreateObject("Text", img.Transform);
        text.AddComponent<UiRect>().Stretch();
        var t = text.AddComponent<Text>();
        t.Value = label;
        // The label takes 45 percent of the button's height, with the fraction cut off: a height
        // of 70 gives 31.5, so size 31.
        t.FontSize = (int)(at.Size.Y * 0.45f);
        t.Color = Color.White;
        t.Bold = true;
        return b;
    }

    /// <summary>
    /// The version in small print in the bottom-left corner, and above it, once per run, the notice
    /// that the last run ended with an error.
    /// </summary>
    public static void VersionCorner(World world, Transform root)
    {
        var notice = world.App.StartNotice;
        // Clearing the notice as it is read keeps it from showing again when this corner is built
        // a second time in the same run.
        world.App.StartNotice = null;
        // A dark strip keeps small print readable over any ground.
        var strip = Panel(root, "VersionCorner", Place.BottomLeft(12, 10, notice is null ? 360 : 1880, notice is null ? 40 : 76), new Color(0f, 0f, 0f, 0.55f));
        strip.RaycastTarget = false;
        var version = Label(strip.Transform, "VersionLabel", Place.BottomLeft(14, 6, 1800, 30), "version " + GameVersion.Text, 22, new Color(0.9f, 0.92f, 0.96f));
        version.Alignment = TextAlignment.LowerLeft;
        if (notice is not null)
        {
            // The version line spans heights 6 to 36 and this one 40 to 70, which is why the strip
            // grows from 40 to 76 with a notice.
            var line = Label(strip.Transform, "StartNotice", Place.BottomLeft(14, 40, 1850, 30), notice, 22, new Color(1f, 0.72f, 0.66f));
            line.Alignment = TextAlignment.LowerLeft;
        }
    }
}
