using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Lights the pieces of a pointer chain one at a time, in order, round and round. Switched off in
/// the middle of a piece, the chain keeps that piece lit and goes no further.
/// </summary>
public sealed class ArrowAnimation : Component
{
    public SceneObject?[] objects = [];

    /// <summary>Game seconds each piece stays lit.</summary>
    public float speed = 1f;

    private bool attractorMode;
    private bool isRunning;
    private int currentIndex;

    protected override void Start()
    {
        attractorMode = true;
        DisableObjects();
    }

    public void DisableObjects()
    {
        foreach (var o in objects)
        {
            o?.SetActive(false);
        }
    }

    protected override void Update()
    {
        // A chain with no pieces has nothing to light.
        if (attractorMode && !isRunning && objects.Length > 0)
        {
            StartSequence(Cycle());
        }
    }

    private IEnumerator<Wait?> Cycle()
    {
        isRunning = true;
        objects[currentIndex]?.SetActive(true);
        yield return Wait.Seconds(speed);
        objects[currentIndex]?.SetActive(false);
        currentIndex++;
        if (currentIndex >= objects.Length)
        {
            currentIndex = 0;
        }
        isRunning = false;
    }
}
