namespace Holdout.Platform;

/// <summary>
/// Tests what a flame's jet touches: every frame except the first after it is enabled, it casts a ray
/// from its own position along its forward axis, as long as the flame's travel distance plus 1,
/// against the flame's layer mask (triggers aside); a hit raises <see cref="Hit"/> and
/// <see cref="OnBeamHit"/>.
/// </summary>
public class FlameBeam : Component
{
    private FlameEffect? flame;
    private bool skipFrame;

    /// <summary>The first object the beam touched this frame.</summary>
    public event Action<ObjectHit>? Hit;

    /// <summary>Casts made since the start (for tests).</summary>
    public int CastCount { get; private set; }

    protected internal override void OnCreate() => flame = GetComponent<FlameEffect>();

    protected internal override void OnEnable() => skipFrame = true;

    protected internal override void Update()
    {
        if (skipFrame)
        {
            skipFrame = false;
            return;
        }
        Cast();
    }

    /// <summary>One cast of the beam, as each frame makes.</summary>
    public void Cast()
    {
        CastCount++;
        var length = (flame?.TravelDistance ?? 0f) + 1f;
        var mask = flame?.LayerMask ?? -1;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, length, mask, QueryTriggers.Ignore))
        {
            var h = new ObjectHit(hit.SceneObject, hit.Point, hit.Distance);
            OnBeamHit(h);
            Hit?.Invoke(h);
        }
    }

    protected internal virtual void OnBeamHit(ObjectHit hit) { }
}
