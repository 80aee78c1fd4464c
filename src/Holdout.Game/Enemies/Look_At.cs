using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Slides sideways while always facing its target, and so circles it.</summary>
public class Look_At : Component
{
    public Transform? target;

    /// <summary>Sideways speed in units per second; must be authored.</summary>
    public float speed;

    protected override void Update()
    {
        if (target is not { SceneObject.Exists: true })
        {
            return;
        }
        Transform.Translate(Vector3.UnitX * (speed * Time.SmoothDelta));
        Transform.LookAt(target.Position);
    }
}
