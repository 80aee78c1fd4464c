/*
 * Checks the seeded random source, the filter on addresses passed to the system, and the requests
 * an app leaves for its host. The address test swaps in a launcher that only records, so nothing
 * is opened and the launches can be counted against the result and the log. The last test goes
 * through a whole world and reads the event and the flag left behind.
 */
namespace Holdout.Platform.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_ranges_hold_their_ends()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var other = new GameRandom(43);
        var drawsA = Enumerable.Range(0, 1000).Select(_ => a.Range(0, 7)).ToArray();
        var drawsB = Enumerable.Range(0, 1000).Select(_ => b.Range(0, 7)).ToArray();
        var drawsOther = Enumerable.Range(0, 1000).Select(_ => other.Range(0, 7)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.NotEqual(drawsA, drawsOther);
        // Whole-number ranges leave out their upper end: 1000 draws give each of 0 to 6 and no 7.
        Assert.Equal(Enumerable.Range(0, 7), drawsA.Distinct().Order());

        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(a.Range(-0.3f, 0.3f), -0.3f, 0.3f);
        }
        // An empty range gives back its lower end instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Theory]
    [InlineData("https://example.org/privacy-policy.html", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.org/", false)]
    [InlineData("https://example.org/\n; rm -rf ~", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_absolute_web_and_store_addresses_are_handed_to_the_system(string address, bool opened)
    {
        using var log = new Log(toConsole: false);
        var launcher = new RecordingLauncher();
        var app = new AppServices(log) { UrlLauncher = launcher };
        Assert.Equal(opened, app.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
        // A refused address leaves one error line and no launch; an accepted one leaves a launch
        // and no error.
        Assert.Equal(opened ? 0 : 1, log.Errors.Count());
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Launched { get; } = [];

        public bool Launch(Uri address)
        {
            Launched.Add(address);
            return true;
        }
    }

    [Fact]
    public void Quit_and_vibrate_are_recorded_for_the_host()
    {
        using var world = TestWorld.Create();
        var shakes = 0;
        world.App.Vibrated += () => shakes++;
        world.App.Vibrate();
        world.App.Quit();
        Assert.Equal(1, shakes);
        Assert.True(world.App.QuitRequested);
    }
}
