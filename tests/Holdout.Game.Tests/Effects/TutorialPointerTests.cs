/*
 * Steps a private game world frame by frame and checks three tutorial pointers: the arrow chain
 * that lights its pieces in turn, the arrow that turns to a tagged point, and the arrow whose glow
 * blinks. Each test builds bare scene objects, attaches the component under test, advances the
 * world and then reads back active flags, rotations or material keywords. Timing comes from game
 * time in the world, never from the wall clock, so the order of setting up, stepping and asserting
 * decides what a test sees.
 */
using System.Numerics;
using Holdout.Game.Effects;
using Holdout.Platform;

namespace Holdout.Game.Tests.Effects;

public class TutorialPointerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own world and
    /// disposes it afterwards.
    /// </summary>
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    private SceneObject[] Pieces(int count) =>
        Enumerable.Range(0, count).Select(i => World.CreateObject($"piece{i}")).ToArray();

    /// <summary>
    /// Returns the indices of the active pieces in ascending order, so one comparison such as [1]
    /// proves both which piece is lit and that the others are dark.
    /// </summary>
    private static int[] Lit(SceneObject[] pieces) =>
        Enumerable.Range(0, pieces.Length).Where(i => pieces[i].ActiveSelf).ToArray();

    [Fact]
    public void An_arrow_chain_lights_its_pieces_one_at_a_time_in_order_and_wraps_to_the_first()
    {
        var pieces = Pieces(3);
        World.CreateObject("chain").AddComponent<ArrowAnimation>(a => a.objects = pieces);

        var shown = new List<int>();
        var frames = new List<(double Time, int Piece)>();
        for (var i = 0; i < 60 * 4; i++)
        {
            World.Step(Frame);
            var lit = Lit(pieces);
            // Zero lit pieces is allowed as well, because a frame may pass between one piece going
            // dark and the next lighting up.
            Assert.True(lit.Length <= 1, $"pieces {string.Join(", ", lit)} lit together at {World.Time.Elapsed:0.00} s");
            if (lit.Length == 1)
            {
                frames.Add((World.Time.ElapsedExact, lit[0]));
                // Only a change of piece is recorded, so many frames of piece 0 followed by piece
                // 1 give just [0, 1].
                if (shown.Count == 0 || shown[^1] != lit[0])
                {
                    shown.Add(lit[0]);
                }
            }
        }

        Assert.Equal([0, 1, 2, 0], shown);
        // Each piece stays lit for its second of game time, give or take the frame between pieces.
        var firstSpell = frames.TakeWhile(f => f.Piece == 0).ToList();
        // The span runs from the first lit frame to the last, which is one frame shorter than the
        // number of lit frames, hence the slack below one second and none above.
        Assert.InRange(firstSpell[^1].Time - firstSpell[0].Time, 1.0 - 2 * Frame, 1.0);
    }

    [Fact]
    public void An_arrow_chain_stands_still_while_game_time_is_stopped()
    {
        var pieces = Pieces(2);
        World.CreateObject("chain").AddComponent<ArrowAnimation>(a => a.objects = pieces);
        World.RunFor(0.5f);
        World.Time.Scale = 0f;
        // These 300 frames advance no game time. Piece 0 has used half its second before the stop,
        // so one more second afterwards lands at 1.5 s, midway through piece 1.
        World.Run(300);
        Assert.Equal([0], Lit(pieces));

        World.Time.Scale = 1f;
        World.RunFor(1f);
        Assert.Equal([1], Lit(pieces));
    }

    [Fact]
    public void An_arrow_chain_switched_off_mid_piece_keeps_that_piece_lit_and_goes_no_further()
    {
        var pieces = Pieces(3);
        var chain = World.CreateObject("chain");
        chain.AddComponent<ArrowAnimation>(a => a.objects = pieces);
        World.RunFor(1.5f);
        Assert.Equal([1], Lit(pieces));

        // Switching the object off ends the running sequence, and switching it on again does not
        // start a new one. Five seconds would otherwise have moved the light on several times.
        chain.SetActive(false);
        World.RunFor(1f);
        chain.SetActive(true);
        World.RunFor(5f);
        Assert.Equal([1], Lit(pieces));
    }

    [Fact]
    public void An_arrow_chain_switches_its_authored_pieces_off_first_and_one_with_no_pieces_does_nothing()
    {
        var pieces = Pieces(3);
        World.CreateObject("chain").AddComponent<ArrowAnimation>(a => a.objects = pieces);
        World.CreateObject("empty chain").AddComponent<ArrowAnimation>();
        // One step is enough for the chain to darken the pieces and light the first.
        World.Step(Frame);
        Assert.Equal([0], Lit(pieces));
        World.RunFor(3f);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void A_pointing_arrow_turns_to_the_point_while_there_is_one_and_otherwise_keeps_its_rotation()
    {
        var arrow = World.CreateObject("arrow");
        arrow.Transform.Position = new Vector3(1, 2, 3);
        // A rotation other than identity makes an unwanted reset visible in the comparison below.
        arrow.Transform.Rotation = MathUtil.FromEuler(10f, 30f, 0f);
        var authored = arrow.Transform.Rotation;
        arrow.AddComponent<ArrowLookAt>();
        World.Run(3);
        Assert.Equal(authored, arrow.Transform.Rotation);

        var point = World.CreateObject("mark");
        point.Tag = "point";
        // From (1, 2, 3) this lies along (5, 0, -5), a level turn. The later position lies along
        // (-5, 3, 0), so the arrow must also pitch upwards.
        point.Transform.Position = new Vector3(6, 2, -2);
        World.Step(Frame);
        AssertFaces(arrow, point);

        point.Transform.Position = new Vector3(-4, 5, 3);
        World.Step(Frame);
        AssertFaces(arrow, point);

        // A point switched off no longer counts: the arrow stays as it last was.
        var last = arrow.Transform.Rotation;
        point.SetActive(false);
        World.Run(3);
        Assert.Equal(last, arrow.Transform.Rotation);
    }

    private static void AssertFaces(SceneObject arrow, SceneObject point)
    {
        var want = Vector3.Normalize(point.Transform.Position - arrow.Transform.Position);
        var forward = arrow.Transform.Forward;
        Assert.True(Vector3.Distance(want, forward) < 1e-4f, $"forward {forward}, towards the point {want}");
        // Upright: the arrow's sideways axis stays level.
        Assert.Equal(0f, arrow.Transform.Right.Y, 4);
    }

    [Theory]
    // seconds on, seconds off
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.5f)]
    public void A_glowing_arrow_blinks_its_own_glow_on_and_off_for_its_two_delays(float on, float off)
    {
        // Both renderers start from one material, so a blink written to the shared material would
        // show on the other arrow too.
        var shared = new Material(Color.White);
        var arrow = World.CreateObject("arrow");
        arrow.AddComponent(new MeshRenderer { SharedMaterial = shared });
        var other = World.CreateObject("other arrow");
        other.AddComponent(new MeshRenderer { SharedMaterial = shared });
        arrow.AddComponent<arrowGlow>(g => (g.firstDelay, g.secondDelay) = (on, off));
        var glow = arrow.GetComponent<MeshRenderer>()!;

        bool Glowing() => glow.DrawnMaterial.IsKeywordEnabled(Material.EmissionKeyword);
        // Holds the start of the current phase, and each check falls in the middle of it. With 0.5
        // s on and 1.5 s off the checks come at 0.25, 1.25, 2.25 and 3.25 s, clear of the
        // switching moments. Subtracting the elapsed time keeps frame rounding from adding up.
        var t0 = 0f;
        World.Step(Frame);
        foreach (var (length, lit) in new[] { (on, true), (off, false), (on, true), (off, false) })
        {
            World.RunFor(t0 + length / 2f - World.Time.Elapsed);
            Assert.True(Glowing() == lit, $"glow should be {(lit ? "on" : "off")} at {World.Time.Elapsed:0.00} s");
            // Arrows sharing the material do not blink with it.
            Assert.False(other.GetComponent<MeshRenderer>()!.DrawnMaterial.IsKeywordEnabled(Material.EmissionKeyword));
            t0 += length;
        }
    }

    [Fact]
    public void A_glowing_arrow_switched_off_while_lit_stays_lit_and_blinks_no_more()
    {
        var arrow = World.CreateObject("arrow");
        var glow = arrow.AddComponent(new MeshRenderer());
        arrow.AddComponent<arrowGlow>();
        World.RunFor(0.5f);
        // Off and on again without a step between, which is already enough to end the blinking.
        arrow.SetActive(false);
        arrow.SetActive(true);
        World.RunFor(4f);
        Assert.True(glow.DrawnMaterial.IsKeywordEnabled(Material.EmissionKeyword));
    }

    public void Dispose() => game.Dispose();
}
