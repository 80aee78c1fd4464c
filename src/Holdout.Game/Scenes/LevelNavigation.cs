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
        Navigation.Surface = NavigationSurface.Bake(World, Bake(Min, Max));
    }

    private static NavBakeSettings Bake(Vector3 min, Vector3 max) => new() { Min = min, Max = max, CellSize = 0.5f, AgentRadius = 0.45f };

    /// <summary>The bake of a level's walking surface: its ground, with room for the tallest obstacle.</summary>
    public static NavBakeSettings BakeOf(Content.LevelData data) => Bake(
        new Vector3(data.GroundCenter.X - data.GroundSize.X / 2, 0, data.GroundCenter.Y - data.GroundSize.Y / 2),
        new Vector3(data.GroundCenter.X + data.GroundSize.X / 2, 3, data.GroundCenter.Y + data.GroundSize.Y / 2));
}
