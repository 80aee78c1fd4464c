using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Brings a drifting object back in at the far side once it has passed one end of its span.</summary>
internal sealed class WrapAround : Component
{
    public float MinX { get; set; } = -50f;
    public float MaxX { get; set; } = 50f;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        var span = MaxX - MinX;
        if (span <= 0f)
        {
            return;
        }
        if (p.X < MinX)
        {
            Transform.Position = new Vector3(p.X + span, p.Y, p.Z);
        }
        else if (p.X > MaxX)
        {
            Transform.Position = new Vector3(p.X - span, p.Y, p.Z);
        }
    }
}
