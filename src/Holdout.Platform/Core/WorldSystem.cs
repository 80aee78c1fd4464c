namespace Holdout.Platform;

/// <summary>
/// A facility that takes part in the frame loop (physics, animation, tweens). Systems run in the
/// order they were added, at the points of the frame the component base documents.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>After the fixed step's FixedUpdate calls: the physics step and its events.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Each time a component has run its enable step.</summary>
    protected internal virtual void ComponentEnabled(Component c) { }

    /// <summary>After the fixed steps, before Update: pointer steps on colliders.</summary>
    protected internal virtual void BeforeUpdate(float dt) { }

    /// <summary>After timed sequences and delayed calls: animation and its IK pass.</summary>
    protected internal virtual void Animate(float dt) { }

    /// <summary>After LateUpdate: tweens.</summary>
    protected internal virtual void AfterLateUpdate(float dt) { }

    /// <summary>After drawing and end-of-frame waits, before destroyed objects are removed.</summary>
    protected internal virtual void EndOfFrame() { }
}
