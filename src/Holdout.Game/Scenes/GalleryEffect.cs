using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Sets an effect off again and again, so it can be watched without a battle.</summary>
internal sealed class GalleryEffect : Component
{
    private float next;

    public required Action<GalleryEffect> Play { get; init; }

    /// <summary>Seconds between two plays.</summary>
    public float Every { get; init; } = 2f;

    /// <summary>Seconds before the first play, so neighbours do not all go off together.</summary>
    public float Delay { get; init; }

    protected override void Start() => next = Time.Elapsed + Delay;

    protected override void Update()
    {
        if (Time.Elapsed >= next)
        {
            next += Every;
            Play(this);
        }
    }
}
