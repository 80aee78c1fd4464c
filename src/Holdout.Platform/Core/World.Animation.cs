namespace Holdout.Platform;

public sealed partial class World
{
    /// <summary>Animation controllers and clip animations, run after sequences and delayed calls.</summary>
    public AnimationSystem Animation { get; }
}
