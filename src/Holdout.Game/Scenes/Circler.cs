using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Placeholder motion for the level scenes: circles a centre so its trail shows.</summary>
internal sealed class Circler : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 2f;
    public float DegreesPerSecond { get; set; } = 120f;

    protected override void Update()
    {
        var a = Time.Elapsed * DegreesPerSecond * MathUtil.Deg2Rad;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }
}
