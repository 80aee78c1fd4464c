using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Slides its object along its own axes at a steady speed.</summary>
public sealed class ScrollScript : Component
{
    /// <summary>Units per second along the own x and y axes.</summary>
    public Vector2 speed = new(3f, 0f);

    /// <summary>Multiplies <see cref="speed"/> axis by axis.</summary>
    public Vector2 direction = new(-1f, 0f);

    protected override void Update()
    {
        var dt = Time.Delta;
        Transform.Translate(new Vector3(speed.X * direction.X * dt, speed.Y * direction.Y * dt, 0f));
    }
}
