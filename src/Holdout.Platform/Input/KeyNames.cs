namespace Holdout.Platform;

/// <summary>How a key is written for a player: on a key cap, in a tooltip, in the help.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
