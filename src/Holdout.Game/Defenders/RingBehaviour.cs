using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>
/// A placement ring: the two-tap rule (a first tap selects, a second tap on a free ring orders the
/// selected fighter there), the buy button, and which fighter stands on it.
/// </summary>
public sealed class RingBehaviour : Component
{
    public bool equiped;
    public bool isClicked;
    public int count;
    public SceneObject? myPlayer;

    private SceneObject Mark => Transform.GetChild(0).SceneObject;

    public void MouseDown()
    {
        if (World.Ui.IsPointerOverUi() || World.Ui.Selected is not null)
        {
            return;
        }
        Tap();
    }

    /// <summary>The ring rule for one tap that reached this ring (a click, or a key that chose it).</summary>
    public void Tap()
    {
        var gm = GameManager.Instance;
        gm.isRingSelected = true;
        var n = gm.CountFighters;
        var shop = AddFighter.Static;
        var markIsTarget = Mark.CompareTag("Target");
        if (equiped)
        {
            shop?.DisableAddButton();
        }
        else if (n >= 1 && markIsTarget)
        {
            shop?.DisableAddButton();
        }
        else if (n <= 4)
        {
            shop?.EnableAddButton();
        }

        if (!isClicked)
        {
            TotalRings.Static?.SetCounterToZero();
        }
        count++;
        TotalRings.Static?.UntaggedAllChild();

        var controller = Game_Controller.Static;
        if (controller?.whiteRing is { } white)
        {
            white.Transform.SetParent(Transform, keepWorld: false);
            white.Transform.LocalPosition = default;
        }

        if (count == 2)
        {
            isClicked = false;
            if (!equiped)
            {
                if (n >= 1)
                {
                    shop?.DisableAddButton();
                }
                Mark.Tag = "Target";
            }
            return;
        }

        if (count == 1)
        {
            isClicked = true;
            if (equiped && myPlayer is { Exists: true } fighter)
            {
                DisablePlayersNavmesh();
                if (controller is not null)
                {
                    controller.player = fighter;
                }
                if (fighter.GetComponent<NavMeshTarget>() is { } order)
                {
                    order.isSelected = true;
                }
                if (fighter.GetComponentInChildren<Canvas>(includeInactive: true) is { } panel)
                {
                    panel.Enabled = true;
                }
                controller?.orangeRing?.Transform.SetParent(fighter.Transform, keepWorld: true);
            }
        }
    }

    /// <summary>Deselects every fighter and hides every fighter's panel.</summary>
    public void DisablePlayersNavmesh()
    {
        foreach (var f in FindAllWithTag("Player"))
        {
            if (f.GetComponent<NavMeshTarget>() is { } order)
            {
                order.isSelected = false;
            }
            if (f.GetComponentInChildren<Canvas>(includeInactive: true) is { } panel)
            {
                panel.Enabled = false;
            }
        }
    }

    protected override void OnContactStay(Contact contact)
    {
        var other = contact.OtherObject;
        if (other.CompareTag("Player") && !equiped)
        {
            myPlayer = other;
            equiped = true;
            Game_Controller.Static?.orangeRing?.Transform.SetParent(other.Transform, keepWorld: true);
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        // Its own fighter leaving counts whatever its tag: a fighter that dies is untagged first.
        var other = contact.OtherObject;
        if (equiped && (other == myPlayer || other.CompareTag("Player")))
        {
            myPlayer = null;
            equiped = false;
        }
    }
}
