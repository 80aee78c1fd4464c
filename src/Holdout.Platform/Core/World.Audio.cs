namespace Holdout.Platform;

public sealed partial class World
{
    /// <summary>The sound of this world: voices, the global pause and a record of what played.</summary>
    public AudioMixer Audio { get; }
}
