using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// A level's picture on the level selection: shown, it switches on that level's layout and the
/// camera filming it into the picture; hidden, both go quiet, so only the chosen level is drawn.
/// </summary>
internal sealed class LevelPicture : Component
{
    /// <summary>The level's own layout with the camera over it.</summary>
    public SceneObject? Stage { get; set; }

    protected override void OnEnable() => Stage?.SetActive(true);

    protected override void OnDisable()
    {
        if (Stage is { Exists: true } stage)
        {
            stage.SetActive(false);
        }
    }
}
