using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Clears the scene's cover before the first frame, until the screen's own script does it.</summary>
internal sealed class FadeOnStart : Component
{
    protected override void Start() => FadeScript.Static?.FadeOut();
}
