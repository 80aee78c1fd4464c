namespace Holdout.Platform;

public sealed partial class World
{
    /// <summary>The tween service: moves, turns and scales objects after every frame's LateUpdate.</summary>
    public TweenService Tweens { get; }
}
