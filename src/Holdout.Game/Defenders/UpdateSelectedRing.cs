using System.Numerics;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>Sizes the orange marker for the kind of fighter it sits under, flat on the ground.</summary>
public sealed class UpdateSelectedRing : Component
{
    private static readonly (string Name, float Size)[] Sizes = MarkerSizes();

    // A loop, not a query: the level scene makes the marker in the first moments of a fresh process.
    private static (string Name, float Size)[] MarkerSizes()
    {
        var sizes = new (string Name, float Size)[FighterKinds.All.Count];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = (FighterKinds.All[i].InstanceName, FighterKinds.All[i].MarkerSize);
        }
        return sizes;
    }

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
