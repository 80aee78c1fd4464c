using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Bakes the walking surface of a layout when the layout is switched on.</summary>
public sealed class LevelNavigation : Component
{
    public Vector3 Min;
    public Vector3 Max;

    protected override void OnEnable()
    {
        Navigation.Surface = NavigationSurface.Bake(World, new NavBakeSettings { Min = Min, Max = Max, CellSize = 0.5f, AgentRadius = 0.45f });
    }
}
