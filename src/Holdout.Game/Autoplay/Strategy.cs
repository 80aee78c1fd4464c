namespace Holdout.Game.Autoplay;

/// <summary>The built-in players the balance run compares; each acts only through the player's taps.</summary>
public enum Strategy
{
    /// <summary>The built-in player of the autoplay: two cheap fighters, then the strongest it can pay for, then upgrades.</summary>
    Reference,

    /// <summary>Five of the cheapest kind, replaced when they fall; never an upgrade.</summary>
    Thrifty,

    /// <summary>One pistol, and never anything more.</summary>
    Neglectful,

    /// <summary>Random taps: a random kind on a random free ring, a random upgrade, at random moments.</summary>
    Random,
}

/// <summary>One player of a headless run: a frame at a time, with what it bought so far.</summary>
public interface IHeadlessPlayer
{
    int FightersBought { get; }
    int UpgradesBought { get; }

    /// <summary>One frame: at most one click, then the world steps.</summary>
    void Step();
}
