using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Keeps the menu's music object alive across scene loads, so the music plays on; the copy that
/// comes with a menu scene loaded again removes itself and the first one keeps playing.
/// </summary>
public sealed class BgSoundController : Component
{
    private static BgSoundController? instance;

    public static BgSoundController? Instance => instance;

    protected override void OnCreate()
    {
        // A keeper left over from a world that has ended must not make the newcomer remove itself;
        // one whose object has gone clears itself below.
        if (instance is { } other && other != this && other.World == World)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
