using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>
/// A dashed circle on the ground showing how far a fighter reaches: around the chosen fighter (the
/// one under the orange marker) or, while the pointer is on a shop card, around the chosen ring
/// for that card's kind. The dashes are its children, placed once per radius.
/// </summary>
public sealed class RangeCircle : Component
{
    public const int Dashes = 56;

    public static RangeCircle? Static;

    private Vector3 previewAt;
    private float previewRange;
    private int previewFrame = -1;
    private float shownRange = -1f;

    /// <summary>The radius shown now; 0 when hidden.</summary>
    public float Radius { get; private set; }

    /// <summary>Kept hidden (the level is over).</summary>
    public bool Hidden { get; set; }

    protected override void OnCreate() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>Shows <paramref name="range"/> around <paramref name="at"/> for this frame (the shop's hovered card).</summary>
    public void Preview(Vector3 at, float range)
    {
        previewAt = at;
        previewRange = range;
        previewFrame = Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        if (Hidden)
        {
            Show(Vector3.Zero, 0f);
            return;
        }
        if (previewFrame == Time.FrameCount)
        {
            Show(previewAt, previewRange);
            return;
        }
        if (Game_Controller.Static?.orangeRing?.Transform.Parent is { } fighter && KindOf(fighter.SceneObject) is { } kind)
        {
            Show(fighter.Position, kind.Range);
            return;
        }
        Show(Vector3.Zero, 0f);
    }

    /// <summary>The kind of a fighter by its instance name, or null for anything else.</summary>
    public static FighterKind? KindOf(SceneObject o)
    {
        foreach (var k in FighterKinds.All)
        {
            if (o.Name == k.InstanceName && o.Tag == "Player")
            {
                return k;
            }
        }
        return null;
    }

    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Show(Vector3 at, float range)
    {
        Radius = range;
        var on = range > 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var dash = Transform.GetChild(i).SceneObject;
            if (dash.ActiveSelf != on)
            {
                dash.SetActive(on);
            }
        }
        if (!on)
        {
            return;
        }
        // Moved only when it moves: placing it anew each frame would mark all its dashes as moved.
        var centre = new Vector3(at.X, 0.14f, at.Z);
        if (Transform.Position != centre)
        {
            Transform.Position = centre;
        }
        if (range == shownRange)
        {
            return;
        }
        shownRange = range;
        var length = MathF.Tau * range / Dashes * 0.55f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var a = MathF.Tau * i / Transform.ChildCount;
            var dash = Transform.GetChild(i);
            dash.LocalPosition = new Vector3(MathF.Sin(a) * range, 0f, MathF.Cos(a) * range);
            dash.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
            dash.LocalScale = new Vector3(0.22f, 0.04f, length);
        }
    }
}
