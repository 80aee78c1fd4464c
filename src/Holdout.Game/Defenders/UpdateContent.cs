/*
 * Moves its object to the zero position on Start and whenever UpdatePosition is called, with
 * Static holding the instance started last.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>Puts the shop's list back at its start each time the shop opens.</summary>
public sealed class UpdateContent : Component
{
    public static UpdateContent? Static;

    protected override void Start()
    {
        Static = this;
        UpdatePosition();
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    public void UpdatePosition()
    {
        // With a UiRect the anchored position is reset; the local position is used only when there
        // is none.
        if (GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            Transform.LocalPosition = Vector3.Zero;
        }
    }
}
