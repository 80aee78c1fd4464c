using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// One character on show: plays its states in turn, a few seconds each, and writes its name and
/// what it is doing on its label.
/// </summary>
internal sealed class GalleryStand : Component
{
    /// <summary>Seconds each state is shown.</summary>
    public const float Period = 2f;

    private static readonly string[] GunmanBools = ["Sit", "Stand", "Shoot", "Walk"];

    private int shown = -1;
    private float elapsed;
    private float nextFlash;
    private bool settling;

    public required CharacterRig Rig { get; init; }
    public required string Title { get; init; }
    public required IReadOnlyList<string> States { get; init; }
    public required Text Label { get; init; }

    /// <summary>Flashes while the character fires (fighters).</summary>
    public ParticleSystem? Flash { get; init; }

    /// <summary>The state being shown (0 based).</summary>
    public int Shown => shown;

    protected override void Update()
    {
        elapsed += Time.Delta;
        var due = (int)(elapsed / Period) % States.Count;
        if (due != shown)
        {
            shown = due;
            Enter(States[due]);
        }
        else if (settling)
        {
            // The gunman's graph moves on from its rest pose once the new bools are up.
            settling = false;
            SetGunmanBools(States[shown]);
        }
        var state = States[shown];
        // A flinch lasts a moment: another follows as soon as it ends, for the whole turn.
        if (state == "Hit" && Rig.Controller is { OverlayStateName: null } c)
        {
            c.Play("Hit");
        }
        if (Flash is not null && Rig.Controller?.CurrentStateName == "Fire" && elapsed >= nextFlash)
        {
            nextFlash = elapsed + 0.18f;
            Flash.Play();
        }
        Label.Value = $"{Title}\n{Now()}";
    }

    private void Enter(string state)
    {
        if (Rig.Clips is { } clips)
        {
            clips.Play(state);
            return;
        }
        var c = Rig.Controller!;
        if (Rig.Look.Kind == CharacterKind.Gunman)
        {
            // Every bool down first: the graph falls back to Idle, from where each state can be reached.
            foreach (var b in GunmanBools)
            {
                c.SetBool(b, false);
            }
            settling = true;
            return;
        }
        if (state == "Hit")
        {
            c.Play(c.Graph?.Entry ?? "Idle");
            return;
        }
        c.Play(state);
    }

    private void SetGunmanBools(string state)
    {
        var c = Rig.Controller!;
        // Standing up is reached from the crouch, as in cover.
        c.SetBool("Sit", state is "Sit" or "Stand");
        c.SetBool("Stand", state == "Stand");
        c.SetBool("Shoot", state == "Shoot");
        c.SetBool("Walk", state == "Walk");
    }

    /// <summary>What the character is doing now, as its animation says.</summary>
    public string Now() =>
        Rig.Clips is { } clips ? clips.Current?.Name ?? "" :
        Rig.Controller is { } c ? c.OverlayStateName ?? c.CurrentStateName : "";
}
