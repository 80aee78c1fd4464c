using Holdout.Platform;
using Holdout.Game.Screens;

namespace Holdout.Game.Scenes;

/// <summary>Clears the scene's cover before the first frame, until the screen's own script does it.</summary>
internal sealed class FadeOnStart : Component
{
    protected override void Start() => FadeScript.Static?.FadeOut();
}
