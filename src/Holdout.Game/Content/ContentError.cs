namespace Holdout.Game.Content;

/// <summary>A mistake in a level file: the file, the field (a path like waves[2].rate) and what is wrong.</summary>
public sealed record ContentError(string File, string Field, string Problem)
{
    public override string ToString() => $"{File}: {Field}: {Problem}";
}
