namespace Holdout.Game.Scenes;

/// <summary>How one world runs the game, given when its scenes are registered and kept by their builders.</summary>
public sealed record GameOptions
{
    /// <summary>The folder of the level files; null for the ones shipped with the game. Tests and tools point elsewhere.</summary>
    public string? LevelFolder { get; init; }
}
