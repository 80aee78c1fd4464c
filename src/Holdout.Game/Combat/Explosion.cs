/*
 * Sets off the grenade at its first contact: hides it, spawns the blast and deals the damage in
 * that same call. The object itself stays for 3 more seconds, and the once flag makes later
 * contacts in that time do nothing.
 */
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>A thrown grenade: at its first contact it vanishes in a blast that kills every zombie within <see cref="radius"/>.</summary>
public sealed class Explosion : Component
{
    public ObjectTemplate? explosion;
    public float radius = 10f;
    private bool once;
    private readonly List<Collider> hits = [];

    protected override void Start() => once = false;

    protected override void OnContactBegin(Contact contact)
    {
        if (once)
        {
            return;
        }
        once = true;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            r.Visible = false;
        }
        if (GetComponent<TrailRenderer>() is { } trail)
        {
            trail.Enabled = false;
        }
        if (explosion is not null)
        {
            Instantiate(explosion, Transform.Position, Transform.Rotation);
        }
        DoDamage();
        Destroy(SceneObject, 3f);
    }

    private void DoDamage()
    {
        hits.Clear();
        Physics.OverlapSphere(Transform.Position, radius, hits);
        foreach (var c in hits)
        {
            // The damage is a flat 1000 at any distance within the radius, reported under the
            // grenade's name instead of a fighter's. Colliders without a Target are passed over.
            c.SceneObject.GetComponent<Target>()?.TakeDamage(1000f, LevelResults.GrenadeName);
        }
    }
}
