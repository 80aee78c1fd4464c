namespace Holdout.Platform;

public sealed class NavigationWorld : WorldSystem
{
    private readonly World world;
    internal NavigationWorld(World world) => this.world = world;
    internal World Owner => world;
}
