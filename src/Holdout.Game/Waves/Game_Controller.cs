using Holdout.Platform;

namespace Holdout.Game.Waves;

/// <summary>
/// The level's controller: its layouts, the fighter singled out as the player object, the two ring
/// markers and the supply-box template, reached through <see cref="Static"/>.
/// </summary>
public class Game_Controller : Component
{
    /// <summary>The live level controller.</summary>
    public static Game_Controller? Static;

    public SceneObject[] LPlay = [];
    public SceneObject? player;
    public SceneObject? whiteRing;
    public SceneObject? orangeRing;
    public ObjectTemplate? supplyBox;

    protected override void OnCreate() => Static = this;
}
