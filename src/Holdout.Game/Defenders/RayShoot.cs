using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>Turns a tap on the screen into a tap on every ring under it, in the order the ray meets them.</summary>
public sealed class RayShoot : Component
{
    public SceneObject? toturial;

    /// <summary>Layers a tap can reach rings through.</summary>
    public int layerMask = -1;

    private readonly List<RaycastHit> hits = [];

    protected override void Update()
    {
        Vector2 at;
        if (Input.GetMouseButtonDown(0))
        {
            at = Input.MousePosition;
        }
        else if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
        {
            at = Input.GetTouch(0).Position;
        }
        else
        {
            return;
        }
        var cam = Camera.MainOf(World);
        if (cam is null)
        {
            return;
        }
        hits.Clear();
        Physics.RaycastAll(cam.ScreenPointToRay(new Vector3(at, 0f)), hits, float.PositiveInfinity, layerMask);
        // A positive pattern, not "is not { } ring ... continue": flipped by a mutation tool, the negative
        // form leaves the ring unassigned, the method stops compiling and none of it is measured.
        foreach (var hit in hits)
        {
            if (hit.SceneObject.GetComponent<RingBehaviour>() is { } ring)
            {
                if (toturial is { ActiveInHierarchy: true })
                {
                    toturial.SetActive(false);
                }
                ring.MouseDown();
            }
        }
    }
}
