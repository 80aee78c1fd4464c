using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// Fades the scene's full-screen cover: away once the scene is ready (<see cref="FadeOut"/>), or over
/// the scene (<see cref="FadeIn"/>), in one second of game time. A finished fade lets touches through.
/// </summary>
public class FadeScript : Component
{
    /// <summary>The live fader of the running scene.</summary>
    public static FadeScript? Static;

    /// <summary>The full-screen cover; its object also carries the cover's image.</summary>
    public CanvasGroup fadeImg = null!;

    protected override void OnCreate() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    public void FadeOut()
    {
        fadeImg.GetComponent<Image>()!.Enabled = true;
        fadeImg.Alpha = 1f;
        StartSequence(FadeCanvasGroup(fadeImg, fadeImg.Alpha, 0f, 1f));
    }

    public void FadeIn()
    {
        fadeImg.BlocksRaycasts = true;
        fadeImg.Alpha = 0f;
        StartSequence(FadeCanvasGroup(fadeImg, fadeImg.Alpha, 1f, 1f));
    }

    public IEnumerator<Wait?> FadeCanvasGroup(CanvasGroup cg, float start, float end, float lerpTime)
    {
        var t0 = Time.ElapsedExact;
        while (true)
        {
            var p = (float)((Time.ElapsedExact - t0) / lerpTime);
            if (p > 1f)
            {
                p = 1f;
            }
            cg.Alpha = start + (end - start) * p;
            if (p >= 1f)
            {
                break;
            }
            yield return Wait.EndOfFrame;
        }
        fadeImg.BlocksRaycasts = false;
    }
}
