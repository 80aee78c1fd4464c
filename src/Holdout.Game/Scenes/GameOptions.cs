namespace Holdout.Game.Scenes;

/// <summary>How one world runs the game, given when its scenes are registered and kept by their builders.</summary>
public sealed record GameOptions
{
    /// <summary>The folder of the level files; null for the ones shipped with the game. Tests and tools point elsewhere.</summary>
    public string? LevelFolder { get; init; }

    /// <summary>
    /// The portraits' models are built (the shop's fighters, the next wave's zombies). Headless play
    /// films no picture, so its stands stay empty: the fighters' models held guns and so were posed
    /// every frame for nobody.
    /// </summary>
    public bool PortraitModels { get; init; } = true;
}
