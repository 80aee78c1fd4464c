namespace Holdout.Platform;

/// <summary>
/// Sees each frame's raw input and step just before the world takes them: a recorder writes them
/// down, a replay puts recorded ones in their place. Returns the step the frame runs with.
/// </summary>
public interface IFrameTap
{
    float BeforeFrame(float realSeconds, InputState input);
}
