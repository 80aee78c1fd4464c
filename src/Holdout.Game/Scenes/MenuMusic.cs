using Holdout.Game.Effects;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The kept menu music steps aside in a scene that brings its own music player (a level) and plays
/// on when the menus come back.
/// </summary>
internal sealed class MenuMusic : Component
{
    private Scene? seen;
    private AudioSource? source;

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void LateUpdate()
    {
        var active = Scenes.Active;
        if (source is null || active == seen || BgSoundController.Instance?.SceneObject != SceneObject)
        {
            return;
        }
        seen = active;
        var own = Find("AudioSource");
        var sceneHasMusic = own is not null && own != SceneObject && own.GetComponent<BgSoundController>() is null;
        if (sceneHasMusic)
        {
            source.Pause();
        }
        else
        {
            source.UnPause();
            if (!source.IsPlaying)
            {
                source.Play();
            }
        }
    }
}
