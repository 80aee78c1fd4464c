/*
 * Gathers the world's rings when enabled and runs a repeating supply-box timer. RingBehaviour.Tap
 * reaches it through Static to reset tap counts and clear the marks' tags across the rings before
 * tagging its own. Each timer round waits, may drop a box on a random ring and show the hint, then
 * starts the next round. Update hides that hint once GameManager's trigger flag is set.
 */
using System.Numerics;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>The level's rings, operations over all of them, and the supply-box drop every 50 seconds.</summary>
public sealed class TotalRings : Component
{
    public static TotalRings? Static;

    public SceneObject? supplyBoxToturial;
    private readonly List<SceneObject> lstRingPositions = [];
    /// <summary>
    /// True once Update has hidden the hint for the current box, so it acts once per drop; a new
    /// drop clears it.
    /// </summary>
    private bool isActive;

    public IReadOnlyList<SceneObject> Rings => lstRingPositions;

    protected override void OnEnable()
    {
        Static = this;
        isActive = false;
        foreach (var ring in World.FindAll<RingBehaviour>())
        {
            lstRingPositions.Add(ring.SceneObject);
        }
        StartSequence(MakeSupplyBox(lstRingPositions));
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance.isHaveSupplyBoxTrigger && !isActive)
        {
            isActive = true;
            DisableBoxToturial();
        }
    }

    public void UntaggedAllChild()
    {
        foreach (var ring in lstRingPositions)
        {
            ring.Transform.GetChild(0).SceneObject.Tag = SceneObject.Untagged;
        }
    }

    public void SetCounterToZero()
    {
        // Tap calls this before its own increment when its ring is not yet clicked, so that count
        // becomes 1; a second tap there skips the reset and reaches 2.
        foreach (var ring in lstRingPositions)
        {
            if (ring.GetComponent<RingBehaviour>() is { } r)
            {
                r.count = 0;
                r.isClicked = false;
            }
        }
    }

    public void UnequipedAll()
    {
        foreach (var ring in lstRingPositions)
        {
            if (ring.GetComponent<RingBehaviour>() is { } r)
            {
                r.equiped = false;
            }
        }
    }

    public void DisableBoxToturial() => supplyBoxToturial?.SetActive(false);

    private IEnumerator<Wait?> MakeSupplyBox(List<SceneObject> positions)
    {
        yield return Wait.Seconds(50f);
        // No box is added while one tagged SupplyBox is found; a skipped round still queues the
        // next wait.
        if (FindWithTag("SupplyBox") is null && positions.Count > 0 && Game_Controller.Static?.supplyBox is { } box)
        {
            var ring = positions[Random.Range(0, positions.Count)];
            Instantiate(box, ring.Transform.Position + new Vector3(0f, 0.32f, 0f), Quaternion.Identity);
            isActive = false;
            GameManager.Instance.isHaveSupplyBoxTrigger = false;
            supplyBoxToturial?.SetActive(true);
            Invoke(nameof(DisableBoxToturial), 15f);
        }
        StartSequence(MakeSupplyBox(lstRingPositions));
    }
}
