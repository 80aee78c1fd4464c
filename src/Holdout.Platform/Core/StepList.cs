namespace Holdout.Platform;

/// <summary>
/// The components that take one kind of step, in the order they joined. Leaving marks a hole, so the
/// list can change while it is being walked; holes are squeezed out after a walk.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component?> items = [];
    private readonly Func<Component, int> getSlot;
    private readonly Action<Component, int> setSlot;
    private int holes;
    private int walking;

    public StepList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
        {
            return;
        }
        setSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = getSlot(c);
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        setSlot(c, -1);
        holes++;
    }

    /// <summary>Calls <paramref name="step"/> on each member present when the walk began and still present.</summary>
    public void Walk(Action<Component> step)
    {
        walking++;
        try
        {
            var n = items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is not null)
                {
                    step(c);
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0 && holes * 4 >= items.Count)
        {
            Squeeze();
        }
    }

    private void Squeeze()
    {
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null)
            {
                continue;
            }
            items[w] = c;
            setSlot(c, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
