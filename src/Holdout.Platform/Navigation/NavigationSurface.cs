using System.Numerics;

namespace Holdout.Platform;

/// <summary>How a navigation surface is baked.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Corner of the baked area with the least x and z (y unused); with <see cref="Max"/> null, the walkable colliders' bounds.</summary>
    public Vector3? Min { get; init; }
    public Vector3? Max { get; init; }

    /// <summary>Edge of a cell; at most 0.5.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Agents keep this far from obstacles: cells whose centre is nearer are not walkable.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles below this height above the ground block agents; higher ones (bridges, signs) do not.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Height of the ground where no collider is marked walkable.</summary>
    public float GroundHeight { get; init; }
}

/// <summary>
/// Where agents can walk: a grid of square cells over a level, baked from the colliders marked
/// <see cref="Collider.IsWalkable"/> (the ground; with none, the whole area at <see cref="NavBakeSettings.GroundHeight"/>)
/// and those marked <see cref="Collider.IsNavigationObstacle"/>, grown by the agents' radius.
/// </summary>
public sealed class NavigationSurface
{
    private readonly bool[] walkable;
    private readonly float[] height;
    private readonly int[] component;

    private NavigationSurface(Vector3 origin, int width, int depth, float cellSize, float agentRadius)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        walkable = new bool[width * depth];
        height = new float[width * depth];
        component = new int[width * depth];
    }

    /// <summary>The corner of cell (0, 0) with the least x and z.</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public int CellCount => walkable.Length;
    public int WalkableCount => walkable.Count(static w => w);

    /// <summary>Bumped by every bake; paths of an older surface are found again.</summary>
    public int Version { get; private init; }

    private static int bakes;

    /// <summary>Bakes the surface from the enabled static colliders of <paramref name="world"/>.</summary>
    public static NavigationSurface Bake(World world, NavBakeSettings? settings = null)
    {
        settings ??= new NavBakeSettings();
        var all = world.Physics.Colliders().Where(c => c.IsActiveAndEnabled && c.AttachedRigidBody is null && !c.IsTrigger).ToList();
        foreach (var c in all)
        {
            c.RefreshGeometry();
        }
        var ground = all.Where(c => c.IsWalkable).ToList();
        var obstacles = all.Where(c => c.IsNavigationObstacle && !c.IsWalkable).ToList();
        Vector3 min, max;
        if (settings.Min is { } mn && settings.Max is { } mx)
        {
            min = Vector3.Min(mn, mx);
            max = Vector3.Max(mn, mx);
        }
        else if (ground.Count > 0)
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var g in ground)
            {
                var (a, b) = g.Bounds;
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, b);
            }
        }
        else
        {
            throw new ArgumentException("Baking a navigation surface needs walkable colliders or the area's Min and Max.", nameof(settings));
        }
        var cell = Math.Clamp(settings.CellSize, 0.05f, 0.5f);
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell - 1e-4f));
        var s = new NavigationSurface(new Vector3(min.X, 0, min.Z), width, depth, cell, settings.AgentRadius) { Version = Interlocked.Increment(ref bakes) };

        // Ground: the highest top of a walkable collider under each cell centre.
        var top = max.Y + 1f;
        for (var iz = 0; iz < depth; iz++)
        {
            for (var ix = 0; ix < width; ix++)
            {
                var i = iz * width + ix;
                var c = s.CellCenter(i);
                if (ground.Count == 0)
                {
                    s.walkable[i] = true;
                    s.height[i] = settings.GroundHeight;
                    continue;
                }
                var best = float.NegativeInfinity;
                var origin = new Vector3(c.X, top, c.Z);
                foreach (var g in ground)
                {
                    if (Geometry.Ray(g.Geometry, origin, -Vector3.UnitY, top - min.Y + 1f, out var d, out _) && d > 0f)
                    {
                        best = MathF.Max(best, top - d);
                    }
                }
                if (best > float.NegativeInfinity)
                {
                    s.walkable[i] = true;
                    s.height[i] = best;
                }
            }
        }

        // Obstacles: a cell is closed where an upright agent standing on it would overlap one.
        var r = settings.AgentRadius;
        foreach (var o in obstacles)
        {
            var (omin, omax) = o.Bounds;
            var x0 = Math.Max(0, (int)MathF.Floor((omin.X - r - s.Origin.X) / cell));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((omax.X + r - s.Origin.X) / cell));
            var z0 = Math.Max(0, (int)MathF.Floor((omin.Z - r - s.Origin.Z) / cell));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((omax.Z + r - s.Origin.Z) / cell));
            for (var iz = z0; iz <= z1; iz++)
            {
                for (var ix = x0; ix <= x1; ix++)
                {
                    var i = iz * width + ix;
                    if (!s.walkable[i])
                    {
                        continue;
                    }
                    var c = s.CellCenter(i);
                    var h = s.height[i];
                    // A thin disc from just above the ground to the agent's height, of the agent's radius.
                    var lo = h + 0.05f;
                    var hi = MathF.Max(lo, h + settings.AgentHeight);
                    var agent = WorldShape.Capsule(r, (hi - lo) * 0.5f).Placed(new Vector3(c.X, (lo + hi) * 0.5f, c.Z), Quaternion.Identity);
                    agent.A.Y += r;
                    agent.B.Y -= r;
                    if (agent.A.Y > agent.B.Y)
                    {
                        agent.A.Y = agent.B.Y = (lo + hi) * 0.5f;
                    }
                    if (Geometry.Distance(agent, o.Geometry, out _, out _) < 0f)
                    {
                        s.walkable[i] = false;
                    }
                }
            }
        }
        s.LabelComponents();
        return s;
    }

    // ======================================================================== cells

    public bool InBounds(int ix, int iz) => ix >= 0 && iz >= 0 && ix < Width && iz < Depth;

    public bool IsWalkableCell(int index) => walkable[index];

    internal bool Open(int ix, int iz) => InBounds(ix, iz) && walkable[iz * Width + ix];

    internal int ComponentOf(int index) => component[index];

    /// <summary>Whether an agent can walk from walkable cell <paramref name="a"/> to walkable cell <paramref name="b"/>.</summary>
    public bool Connected(int a, int b) => a >= 0 && b >= 0 && walkable[a] && walkable[b] && component[a] == component[b];

    /// <summary>The cell under a world point, or -1 outside the surface.</summary>
    public int CellIndex(Vector3 p)
    {
        var ix = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var iz = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        return InBounds(ix, iz) ? iz * Width + ix : -1;
    }

    public Vector3 CellCenter(int index)
    {
        var ix = index % Width;
        var iz = index / Width;
        return new Vector3(Origin.X + (ix + 0.5f) * CellSize, height[index], Origin.Z + (iz + 0.5f) * CellSize);
    }

    public float HeightAt(int index) => height[index];

    /// <summary>Whether an agent's centre may stand at <paramref name="p"/>.</summary>
    public bool IsWalkable(Vector3 p)
    {
        var i = CellIndex(p);
        return i >= 0 && walkable[i];
    }

    /// <summary>The nearest walkable point to <paramref name="p"/> within <paramref name="maxDistance"/> (in the plane).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        var i = NearestCell(p, -1);
        if (i < 0)
        {
            hit = p;
            return false;
        }
        hit = ClampIntoCell(p, i);
        return Flat(hit - p).Length() <= maxDistance;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> (by distance to its centre, ties by index),
    /// only in component <paramref name="inComponent"/> unless it is -1; -1 when there is none.
    /// </summary>
    internal int NearestCell(Vector3 p, int inComponent)
    {
        var fx = (p.X - Origin.X) / CellSize;
        var fz = (p.Z - Origin.Z) / CellSize;
        var cx = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1);
        var cz = Math.Clamp((int)MathF.Floor(fz), 0, Depth - 1);
        var self = cz * Width + cx;
        if (walkable[self] && (inComponent < 0 || component[self] == inComponent) && CellIndex(p) == self)
        {
            return self;
        }
        var best = -1;
        var bestD = float.MaxValue;
        var maxRing = Math.Max(Width, Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Once a hit is known, rings farther than it cannot beat it.
            if (best >= 0 && (ring - 1) * CellSize > MathF.Sqrt(bestD))
            {
                break;
            }
            for (var iz = cz - ring; iz <= cz + ring; iz++)
            {
                if (iz < 0 || iz >= Depth)
                {
                    continue;
                }
                var edge = iz == cz - ring || iz == cz + ring;
                for (var ix = cx - ring; ix <= cx + ring; ix += edge ? 1 : Math.Max(1, 2 * ring))
                {
                    if (ix < 0 || ix >= Width)
                    {
                        continue;
                    }
                    var i = iz * Width + ix;
                    if (!walkable[i] || (inComponent >= 0 && component[i] != inComponent))
                    {
                        continue;
                    }
                    var d = Flat(ClampIntoCell(p, i) - p).LengthSquared();
                    if (d < bestD || (d == bestD && i < best))
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>The point of cell <paramref name="index"/> nearest to <paramref name="p"/>, kept a little inside it.</summary>
    internal Vector3 ClampIntoCell(Vector3 p, int index)
    {
        var c = CellCenter(index);
        var h = CellSize * 0.45f;
        return new Vector3(Math.Clamp(p.X, c.X - h, c.X + h), c.Y, Math.Clamp(p.Z, c.Z - h, c.Z + h));
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Whether an agent's centre can go straight from <paramref name="a"/> to <paramref name="b"/>:
    /// every cell the segment touches is walkable, both cells at a corner it passes through included.
    /// </summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        var x0 = (a.X - Origin.X) / CellSize;
        var z0 = (a.Z - Origin.Z) / CellSize;
        var x1 = (b.X - Origin.X) / CellSize;
        var z1 = (b.Z - Origin.Z) / CellSize;
        var ix = (int)MathF.Floor(x0);
        var iz = (int)MathF.Floor(z0);
        var ex = (int)MathF.Floor(x1);
        var ez = (int)MathF.Floor(z1);
        if (!Open(ix, iz) || !Open(ex, ez))
        {
            return false;
        }
        var dx = x1 - x0;
        var dz = z1 - z0;
        var sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tmx = sx > 0 ? (ix + 1 - x0) * tdx : sx < 0 ? (x0 - ix) * tdx : float.PositiveInfinity;
        var tmz = sz > 0 ? (iz + 1 - z0) * tdz : sz < 0 ? (z0 - iz) * tdz : float.PositiveInfinity;
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        // Walk the cells the segment crosses until it ends (t = 1).
        while ((ix != ex || iz != ez) && MathF.Min(tmx, tmz) < 1f - 1e-6f && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be open, so no corner is cut.
                if (!Open(ix + sx, iz) || !Open(ix, iz + sz))
                {
                    return false;
                }
                ix += sx;
                iz += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                ix += sx;
                tmx += tdx;
            }
            else
            {
                iz += sz;
                tmz += tdz;
            }
            if (!Open(ix, iz))
            {
                return false;
            }
        }
        return true;
    }

    private void LabelComponents()
    {
        Array.Fill(component, -1);
        var next = 0;
        var stack = new Stack<int>();
        for (var i = 0; i < walkable.Length; i++)
        {
            if (!walkable[i] || component[i] >= 0)
            {
                continue;
            }
            component[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                var cx = c % Width;
                var cz = c / Width;
                // Diagonal moves need both sides open, so four-way links decide what connects.
                Visit(cx + 1, cz);
                Visit(cx - 1, cz);
                Visit(cx, cz + 1);
                Visit(cx, cz - 1);
            }
            next++;
        }

        void Visit(int x, int z)
        {
            if (!InBounds(x, z))
            {
                return;
            }
            var j = z * Width + x;
            if (walkable[j] && component[j] < 0)
            {
                component[j] = next;
                stack.Push(j);
            }
        }
    }
}
