using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Keeps its arrow turned to the object tagged "point"; with none about it stays as it is.</summary>
public sealed class ArrowLookAt : Component
{
    protected override void Update()
    {
        if (FindWithTag("point") is { } point)
        {
            Transform.LookAt(point.Transform.Position);
        }
    }
}
