namespace Holdout.Platform;

/// <summary>A member of a <see cref="Roster{T}"/>: where it sits in it, or -1.</summary>
internal interface IRosterMember
{
    int RosterSlot { get; set; }
}

/// <summary>
/// Components of one kind that are enabled on active objects, in the order they were enabled. They
/// join in their enable step and leave in their disable step, so whoever draws them reads a list
/// instead of walking the scene.
/// </summary>
public sealed class Roster<T> where T : Component
{
    private readonly List<T?> items = [];
    private readonly List<T> live = [];
    private int holes;
    private bool changed;

    internal void Add(T c)
    {
        var m = (IRosterMember)c;
        if (m.RosterSlot >= 0)
        {
            return;
        }
        m.RosterSlot = items.Count;
        items.Add(c);
        changed = true;
    }

    internal void Remove(T c)
    {
        var m = (IRosterMember)c;
        var slot = m.RosterSlot;
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        m.RosterSlot = -1;
        holes++;
        changed = true;
        // Nobody may read the list for a long time (headless play): holes must not pile up meanwhile.
        if (holes > 64 && holes * 2 > items.Count)
        {
            Squeeze();
        }
    }

    public int Count => items.Count - holes;

    /// <summary>Places held, members and holes left by those gone (tests read it).</summary>
    internal int Capacity => items.Count;

    /// <summary>The members now, in the order they were enabled (a list rebuilt only after a change).</summary>
    public IReadOnlyList<T> Members
    {
        get
        {
            if (changed)
            {
                Squeeze();
            }
            return live;
        }
    }

    private void Squeeze()
    {
        changed = false;
        live.Clear();
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            if (items[r] is not { } c)
            {
                continue;
            }
            items[w] = c;
            ((IRosterMember)c).RosterSlot = w;
            live.Add(c);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}

/// <summary>What the host draws: the enabled cameras, lights, mesh renderers, effects and scene looks of the world.</summary>
public sealed class RenderRegistry
{
    internal RenderRegistry()
    {
    }

    public Roster<Camera> Cameras { get; } = new();
    public Roster<Light> Lights { get; } = new();
    public Roster<MeshRenderer> Meshes { get; } = new();
    public Roster<ParticleSystem> Particles { get; } = new();
    public Roster<TrailRenderer> Trails { get; } = new();
    public Roster<FlameEffect> Flames { get; } = new();

    /// <summary>The enabled scene looks (the renderer walks the scene for the first only when there is one).</summary>
    public Roster<SceneLook> Looks { get; } = new();
}
