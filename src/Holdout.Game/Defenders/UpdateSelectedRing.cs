using System.Numerics;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>Sizes the orange marker for the kind of fighter it sits under, flat on the ground.</summary>
public sealed class UpdateSelectedRing : Component
{
    /// <summary>The marker's size under each fighter kind, by kind index.</summary>
    private static readonly (string Name, float Size)[] Sizes =
        [.. new[] { 12f, 14f, 9f, 14f, 18f, 14f, 11f, 21f }.Select((size, kind) => (FighterKinds.InstanceName(kind), size))];

    protected override void FixedUpdate()
    {
        if (GameManager.Instance.CountFighters < 1 || Transform.Parent is not { } parent)
        {
            return;
        }
        var name = parent.SceneObject.Name;
        foreach (var (n, s) in Sizes)
        {
            if (n == name)
            {
                Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
                Transform.LocalScale = new Vector3(s, 0f, s);
                return;
            }
        }
    }
}
