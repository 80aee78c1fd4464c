/*
 * Finds the game's templates and turns built objects into text or boxes that tests can compare.
 * Registered starts from the known lists and follows the templates held in the components of each
 * instance it builds. Describe walks an object's hierarchy, writing a line per object and per
 * component, and ends with the box from MeshBox. Numbers are rounded and mostly written in the
 * invariant culture, so equal builds give equal text.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Holdout.Game.Scenes.Templates;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

/// <summary>
/// What a built template looks like, to compare two builds: every object's path, tag, layer, pose and
/// components with the values that give it size, and the box its meshes fill around the root.
/// </summary>
internal static class TemplateShape
{
    /// <summary>Every template the game builds from: the kinds, the effects, and all those they hand on (bodies, bolts, blasts).</summary>
    public static IReadOnlyList<ObjectTemplate> Registered(World world)
    {
        var found = new List<ObjectTemplate>();
        // The effects have no list of their own here: reflection picks up each public static field
        // of type ObjectTemplate, so a new one is covered without a change to this method.
        var queue = new Queue<ObjectTemplate>(FighterTemplates.All.Concat(ZombieTemplates.All).Concat(
            typeof(EffectTemplates).GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.FieldType == typeof(ObjectTemplate)).Select(f => (ObjectTemplate)f.GetValue(null)!)));
        while (queue.TryDequeue(out var t))
        {
            // Templates can hand on one another or be reached by several ways; skipping those
            // already found is what makes the loop end.
            if (found.Contains(t))
            {
                continue;
            }
            found.Add(t);
            // What a template hands on is read from the components of an instance, so each one has
            // to be built once and is destroyed again afterwards.
            var o = world.Instantiate(t);
            foreach (var handed in HandedOn(o))
            {
                queue.Enqueue(handed);
            }
            world.Destroy(o);
        }
        return found;
    }

    /// <summary>Templates held by the components of an instance.</summary>
    private static IEnumerable<ObjectTemplate> HandedOn(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // Reads private fields as well as public ones, and looks at the value rather than the
            // declared type, so a template held in a field of type object is found too.
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                if (f.GetValue(c) is ObjectTemplate t)
                {
                    yield return t;
                }
                else if (f.GetValue(c) is ObjectTemplate?[] many)
                {
                    // OfType also drops the null entries of an array.
                    foreach (var m in many.OfType<ObjectTemplate>())
                    {
                        yield return m;
                    }
                }
            }
        }
    }

    public static string Describe(SceneObject root)
    {
        var s = new StringBuilder();
        Walk(root.Transform, root.Name, s);
        var (min, max) = MeshBox(root);
        s.Append(CultureInfo.InvariantCulture, $"box {V(min)} {V(max)}");
        return s.ToString();
    }

    /// <summary>The box the visible meshes of an object fill, in its root's own frame.</summary>
    public static (Vector3 Min, Vector3 Max) MeshBox(SceneObject root)
    {
        // Measuring in the root's frame makes the box independent of where the object stands or
        // how it is turned.
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        // Starts inside out, so the first corner replaces both ends.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Vectors are rows here, so the product reads left to right: from the mesh to the
            // world, then into the root's frame.
            var m = r.Transform.WorldMatrix * toRoot;
            for (var i = 0; i < 8; i++)
            {
                // Each mesh is taken to fill a cube of side 1 around its origin. The three bits of
                // i choose the sides: 5 is binary 101 and gives (0.5, -0.5, 0.5).
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // With no mesh at all the ends are still inside out, and an empty box at the origin is
        // returned instead.
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>
    /// Writes a parent before its children and keeps the order of components and children, so a
    /// mere reordering also makes two texts differ.
    /// </summary>
    private static void Walk(Transform t, string path, StringBuilder s)
    {
        var o = t.SceneObject;
        s.Append(CultureInfo.InvariantCulture, $"{path} [{o.Tag} {o.Layer} {o.ActiveSelf}] {V(t.LocalPosition)} {V(t.LocalEulerAngles)} {V(t.LocalScale)}\n");
        foreach (var c in o.Components)
        {
            s.Append("  ").Append(c.GetType().Name).Append(Sizes(c)).Append('\n');
        }
        foreach (var child in t.Children)
        {
            Walk(child, path + "/" + child.SceneObject.Name, s);
        }
    }

    /// <summary>
    /// Components not listed add nothing but their type name, so a change in their values goes
    /// unseen until they get a case here.
    /// </summary>
    private static string Sizes(Component c) => c switch
    {
        MeshRenderer m => $" {m.Mesh} {m.SharedMaterial.Color}",
        BoxCollider b => $" {V(b.Size)} {V(b.Center)}",
        SphereCollider sp => string.Create(CultureInfo.InvariantCulture, $" {sp.Radius:0.###}"),
        CapsuleCollider cap => string.Create(CultureInfo.InvariantCulture, $" {cap.Radius:0.###} {cap.Height:0.###} {V(cap.Center)}"),
        UiRect r => string.Create(CultureInfo.InvariantCulture, $" {r.SizeDelta} {r.AnchoredPosition}"),
        Text x => $" {x.Value} {x.FontSize}",
        _ => "",
    };

    /// <summary>
    /// Three decimals hide tiny rounding differences between builds: 0.30000001 is written as 0.3.
    /// </summary>
    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###},{v.Z:0.###})");
}
