/*
 * Answers ray and sphere queries against the registered colliders. Each query lets Jitter2's tree
 * pick candidates by bounding box, then filters them by layer and trigger setting, refreshes their
 * world shape if stale and runs the exact test in Geometry. Ray overloads all funnel into CastAll,
 * which stores the ray in fields, has RayCandidate collect hits into rayHits, and sorts them. The
 * fields and scratch lists are shared by all queries of this world, so a query must finish before
 * the next starts, and results are copied out before returning.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Holdout.Platform;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly List<RaycastHit> rayHits = [];
    private readonly List<IDynamicTreeProxy> queryHits = [];
    /// <summary>
    /// The tree's callback receives only a proxy, so CastAll leaves the current ray here for
    /// RayCandidate to read.
    /// </summary>
    private Vector3 rayOrigin;
    private Vector3 rayDirection;
    private float rayMax;
    private int rayMask;
    private bool rayTriggers;

    private bool HitsTriggers(QueryTriggers q) => q switch
    {
        QueryTriggers.Collide => true,
        QueryTriggers.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// The mask holds one bit per layer: a mask of 8 takes only layer 3, and AllLayers (-1) has
    /// every bit set.
    /// </summary>
    private static bool Eligible(Collider c, int layerMask, bool triggers) =>
        c.Registered && (triggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>
    /// Write-back moves transforms without recomputing collider shapes, so any exact test must call
    /// this first or it would measure against the old pose. Matching versions make it a cheap
    /// comparison.
    /// </summary>
    private static void Fresh(Collider c)
    {
        if (c.GeometryVersion != c.Transform.Version)
        {
            c.RefreshGeometry();
        }
    }

    // Every proxy whose box the ray crosses comes here; the exact test is ours, so Jitter2's is skipped.
    private bool RayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderProxy p)
        {
            return false;
        }
        var c = p.Collider;
        if (!Eligible(c, rayMask, rayTriggers))
        {
            return false;
        }
        Fresh(c);
        if (Geometry.Ray(c.Geometry, rayOrigin, rayDirection, rayMax, out var d, out var n))
        {
            // The direction has unit length by now, so d is a distance in world units as well as
            // the factor along the ray.
            rayHits.Add(new RaycastHit(c, rayOrigin + rayDirection * d, n, d));
        }
        // Refused even after a hit: the tree then never settles on a nearest result that would
        // shorten the ray, and farther colliders still arrive for RaycastAll.
        return false;
    }

    private void CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        rayHits.Clear();
        var len = direction.Length();
        // Written as a negated comparison so that a NaN distance is turned away along with zero
        // and negative ones. The list is already cleared, so callers see no hits.
        if (len < 1e-12f || !(maxDistance > 0f))
        {
            return;
        }
        rayOrigin = origin;
        // Normalizing keeps maxDistance in world units: direction (0, 0, 5) with a limit of 10
        // reaches 10 units, not 50.
        rayDirection = direction / len;
        rayMax = maxDistance;
        rayMask = layerMask;
        rayTriggers = HitsTriggers(triggers);
        // The tree gets a finite reach even for an endless ray, while the exact test keeps the
        // caller's own limit.
        var reach = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        jw.DynamicTree.RayCast(ToJ(rayOrigin), ToJ(rayDirection), reach, rayPre, null, out _, out _, out _);
        // List.Sort is not stable and the tree's visiting order is no contract, so ids break ties
        // and keep results repeatable.
        rayHits.Sort(static (a, b) =>
        {
            var c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Collider.Id.CompareTo(b.Collider.Id);
        });
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>; a ray starting inside a collider hits it at distance 0.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CastAll(origin, direction, maxDistance, layerMask, triggers);
        if (rayHits.Count == 0)
        {
            hit = default;
            return false;
        }
        hit = rayHits[0];
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything is hit along the ray.</summary>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along the ray within <paramref name="maxDistance"/>, nearest first (equal distances by
    /// collider creation order). Each collider appears once, at its entry point.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CastAll(origin, direction, maxDistance, layerMask, triggers);
        // A copy, because the next cast clears and refills the shared list.
        return [.. rayHits];
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>As <see cref="RaycastAll(Ray, float, int, QueryTriggers)"/> into a list (cleared first); the count of hits.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> into, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);
        into.Clear();
        into.AddRange(rayHits);
        return into.Count;
    }

    /// <summary>
    /// Every collider that overlaps the sphere, in creation order; an object with two colliders inside
    /// appears twice.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return [.. list];
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        into.Clear();
        var hitTriggers = HitsTriggers(triggers);
        var r = new Vector3(radius);
        // The box only narrows the search. With radius 1, a point offset by (0.9, 0.9, 0) lies
        // inside it but about 1.27 from the center, so the exact distance decides.
        var box = new JBoundingBox(ToJ(center - r), ToJ(center + r));
        queryHits.Clear();
        jw.DynamicTree.Query(queryHits, box);
        var sphere = WorldShape.Sphere(radius).Placed(center, Quaternion.Identity);
        foreach (var proxy in queryHits)
        {
            if (proxy is not IColliderProxy p)
            {
                continue;
            }
            var c = p.Collider;
            if (!Eligible(c, layerMask, hitTriggers))
            {
                continue;
            }
            Fresh(c);
            // Zero counts, so a collider that just touches the sphere is included.
            if (Geometry.Distance(sphere, c.Geometry, out _, out _) <= 0f)
            {
                into.Add(c);
            }
        }
        into.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return into.Count;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        return OverlapSphere(center, radius, list, layerMask, triggers) > 0;
    }

    /// <summary>The registered colliders, in creation order (for baking and debug views).</summary>
    internal IEnumerable<Collider> Colliders()
    {
        // Unregistering swaps the last collider into the gap, so the registry is not in creation
        // order. Sorting a copy leaves each RegistryIndex valid.
        var copy = colliders.ToArray();
        Array.Sort(copy, static (a, b) => a.Id.CompareTo(b.Id));
        return copy;
    }
}
