using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>Clicks where a person would: on a point of the field through the main camera, or on a widget.</summary>
public sealed class Taps(World world, ScriptedInput input)
{
    public ScriptedInput Input => input;

    /// <summary>Clicks the screen point over <paramref name="at"/>; false if it is off screen.</summary>
    public bool World(Vector3 at)
    {
        var cam = Camera.MainOf(world);
        if (cam is null)
        {
            return false;
        }
        var p = cam.WorldToScreenPoint(at);
        if (p.Z <= 0f || p.X < 0 || p.Y < 0 || p.X > world.Input.ScreenWidth || p.Y > world.Input.ScreenHeight)
        {
            return false;
        }
        input.Click(new Vector2(p.X, p.Y));
        return true;
    }

    /// <summary>Clicks the middle of a widget that is shown; false if it is not on screen.</summary>
    public bool Ui(SceneObject? target)
    {
        if (target is null || !target.ActiveInHierarchy)
        {
            return false;
        }
        foreach (var node in world.Ui.LayOut())
        {
            if (node.Object == target)
            {
                input.Click(node.Rect.Center);
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a fade or the end-of-level cover takes taps at the middle of the screen.</summary>
    public bool Covered() =>
        world.Ui.HitTest(new Vector2(world.Input.ScreenWidth / 2f, world.Input.ScreenHeight / 2f))?.Object.Name is "FadeImage" or "ZeroAlphaImage";
}
