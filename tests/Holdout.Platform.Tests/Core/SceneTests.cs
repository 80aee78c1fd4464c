/*
 * Exercises scene loading, building ahead, templates and lookup by tag. WithScenes registers four
 * scenes whose shared builder makes recorders, so a journal shows when objects wake or end. A load
 * is only a request: the switch comes at the end of a frame, after a background build has
 * finished, or between frames through BuildRequested followed by SwitchToBuilt. Tag tests check
 * that results keep creation order through destruction and retagging, with TakeOff supplying both
 * ways of leaving a tag.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The position in this array is the build index, because the scenes are registered in this
    /// order. Loading by number 2 therefore gives "2_DayGamePlay".
    /// </summary>
    private static readonly string[] GameSceneNames = ["0_MainMenu", "1_LevelSelection", "2_DayGamePlay", "3_NightGamePlay"];

    /// <summary>
    /// Registering only stores the builder; no object is made until a load runs it. The scenes
    /// write to the one journal passed in, and the caller disposes the world.
    /// </summary>
    private static World WithScenes(List<string> journal, int objectsPerScene = 3)
    {
        var world = TestWorld.Create();
        foreach (var name in GameSceneNames)
        {
            world.Scenes.Register(name, w => Build(w, name, journal, objectsPerScene));
        }
        return world;
    }

    /// <summary>
    /// Yields after each object, which gives a background load a place to pause and a progress
    /// value. With a count of 4 the values are 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> Build(World w, string name, List<string> journal, int count)
    {
        for (var i = 0; i < count; i++)
        {
            w.CreateObject($"{name}/{i}").AddComponent(new Recorder { Journal = journal, Label = $"{name}/{i}" });
            yield return (i + 1f) / count;
        }
    }

    [Fact]
    public void Scenes_are_registered_with_build_indices_in_order_and_load_by_name_or_index_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        for (var i = 0; i < GameSceneNames.Length; i++)
        {
            Assert.Equal(i, world.Scenes.IndexOf(GameSceneNames[i]));
        }
        world.Scenes.Load(2);
        // The request alone changes nothing: the world's first scene stays active until the frame
        // has ended.
        Assert.Equal("Untitled", world.Scenes.Active.Name);
        world.Step(TestWorld.Frame);
        Assert.Equal("2_DayGamePlay", world.Scenes.Active.Name);
        Assert.NotNull(world.Find("2_DayGamePlay/0"));

        world.Scenes.Load("0_MainMenu");
        world.Step(TestWorld.Frame);
        Assert.Null(world.Find("2_DayGamePlay/0"));
        Assert.Contains("2_DayGamePlay/0.destroy", journal);
        Assert.Equal(0, world.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_logged_error_and_the_current_scene_keeps_running()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        world.Scenes.Load("0_MainMenu");
        world.Step(TestWorld.Frame);
        world.Scenes.Load("9_Nowhere");
        world.Scenes.Load(17);
        // A background load of an unknown name gives null instead of a load to follow. With the
        // unknown name and the index 17 above, that makes the three logged errors.
        Assert.Null(world.Scenes.LoadInBackground("nope"));
        world.Step(TestWorld.Frame);
        Assert.Equal("0_MainMenu", world.Scenes.Active.Name);
        Assert.Equal(3, world.Log.Errors.Count());
    }

    [Fact]
    public void A_background_load_builds_over_several_frames_reporting_progress_and_then_switches()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal, objectsPerScene: 4);
        world.Scenes.Load("0_MainMenu");
        world.Step(TestWorld.Frame);

        var load = world.Scenes.LoadInBackground("3_NightGamePlay")!;
        var seen = new List<float>();
        // The limit of 10 frames keeps a load that never finishes from hanging the test.
        for (var i = 0; i < 10 && !load.IsDone; i++)
        {
            // The old scene runs on, and nothing of the new one can be found while it is built.
            Assert.Equal("0_MainMenu", world.Scenes.Active.Name);
            Assert.Null(world.Find("3_NightGamePlay/0"));
            world.Step(TestWorld.Frame);
            seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // The builder yields four times, so at least four frames show that it was not run through
        // in one go.
        Assert.True(seen.Count >= 4, "the build was spread over frames");
        // Progress may stand still between frames but must not go back.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("3_NightGamePlay", world.Scenes.Active.Name);
        // Nothing of the new scene ran while it was being built; at the switch, creations come first.
        var night = journal.Where(j => j.StartsWith("3_NightGamePlay/", StringComparison.Ordinal)).ToList();
        // The scene name and its slash are cut off, so "3_NightGamePlay/0.create" is compared as
        // "0.create".
        Assert.Equal(
            ["0.create", "1.create", "2.create", "3.create", "0.enable", "1.enable", "2.enable", "3.enable"],
            night.Select(j => j["3_NightGamePlay/".Length..]));
    }

    [Fact]
    public void A_scene_built_ahead_on_another_thread_wakes_at_the_end_of_the_frame_exactly_as_one_built_then()
    {
        var ahead = new List<string>();
        var inTurn = new List<string>();
        // Two worlds with the same scenes run side by side: early builds on another thread, late
        // builds in the normal way. Equal journals after each frame mean that building ahead
        // changes nothing that can be seen.
        using var early = WithScenes(ahead);
        using var late = WithScenes(inTurn);
        World? currentWhileBuilding = null;
        // This scene makes no objects. Its builder only notes which world is current while it
        // runs, for the check at the end of the test.
        early.AddScene("Probe", w => currentWhileBuilding = World.Current);
        early.Scenes.Load("2_DayGamePlay");
        late.Scenes.Load("2_DayGamePlay");

        OnAnotherThread(early.Scenes.BuildRequested);
        // Built, but nothing of it has woken or can be found, and the old scene still runs.
        Assert.Empty(ahead);
        Assert.Null(early.Find("2_DayGamePlay/0"));
        Assert.Equal("Untitled", early.Scenes.Active.Name);

        for (var frame = 0; frame < 3; frame++)
        {
            early.Step(TestWorld.Frame);
            late.Step(TestWorld.Frame);
            Assert.Equal(inTurn, ahead);
            Assert.Equal(late.Scenes.Active.Name, early.Scenes.Active.Name);
        }
        Assert.NotNull(early.Find("2_DayGamePlay/2"));

        // The builder runs with its world as the thread's current one, as at the end of a frame.
        early.Scenes.Load("Probe");
        OnAnotherThread(early.Scenes.BuildRequested);
        Assert.Same(early, currentWhileBuilding);
    }

    [Fact]
    public void A_scene_built_ahead_and_switched_to_between_frames_runs_one_frame_ahead_of_one_switched_at_the_end_of_a_frame()
    {
        var ahead = new List<string>();
        var inTurn = new List<string>();
        using var early = WithScenes(ahead);
        using var late = WithScenes(inTurn);
        // Without a build ahead there is nothing to switch to: the load waits for the end of the frame.
        early.Scenes.Load("2_DayGamePlay");
        // Does nothing yet, as no scene has been built, and the request stays pending.
        early.Scenes.SwitchToBuilt();
        Assert.Equal("Untitled", early.Scenes.Active.Name);
        Assert.Equal("2_DayGamePlay", early.Scenes.Requested);

        OnAnotherThread(early.Scenes.BuildRequested);
        early.Scenes.SwitchToBuilt();
        // The other world needs a whole frame to reach the point that early has reached without
        // one. From here both are stepped together.
        late.Scenes.Load("2_DayGamePlay");
        late.Step(TestWorld.Frame);
        // Awake before any frame, as the other is after its first one; then frame for frame alike
        // (fixed steps aside: they follow the clock, which has run a frame longer in the other).
        Assert.Equal("2_DayGamePlay", early.Scenes.Active.Name);
        Assert.Null(early.Scenes.Requested);
        Assert.Equal(inTurn, ahead);
        // A local filter that drops the fixed steps, whose number depends on how long each world's
        // clock has run.
        static List<string> PerFrame(List<string> journal) => [.. journal.Where(j => !j.EndsWith(".fixed", StringComparison.Ordinal))];
        for (var frame = 0; frame < 3; frame++)
        {
            early.Step(TestWorld.Frame);
            late.Step(TestWorld.Frame);
            Assert.Equal(PerFrame(inTurn), PerFrame(ahead));
        }
        // Three root objects, as many as the builder makes, so the scene was not built a second
        // time by the frames that followed.
        Assert.Equal(3, early.Scenes.Active.RootObjects.Count);
        Assert.Empty(early.Log.Errors);
    }

    /// <summary>
    /// Join makes the caller wait, so the build is finished before the test reads anything and the
    /// two threads do not touch the world at the same time.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void A_load_asked_after_a_scene_was_built_ahead_replaces_it_and_the_built_objects_never_wake()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        world.Scenes.Load("2_DayGamePlay");
        world.Scenes.BuildRequested();
        // A newer request wins over the scene already built. Its objects are dropped before they
        // wake, so they leave neither creations nor destructions in the journal.
        world.Scenes.Load("3_NightGamePlay");
        world.Step(TestWorld.Frame);
        Assert.Equal("3_NightGamePlay", world.Scenes.Active.Name);
        Assert.DoesNotContain(journal, j => j.StartsWith("2_DayGamePlay/", StringComparison.Ordinal));
        Assert.Null(world.Find("2_DayGamePlay/0"));
        Assert.Equal(3, world.Scenes.Active.RootObjects.Count);

        // Without a load asked for there is nothing to build; a world ended with one built ahead wakes none of it.
        world.Scenes.BuildRequested();
        world.Step(TestWorld.Frame);
        Assert.Equal("3_NightGamePlay", world.Scenes.Active.Name);
        world.Scenes.Load("1_LevelSelection");
        world.Scenes.BuildRequested();
        // The scene built ahead is still waiting here. Ending the world must discard it quietly,
        // without a journal entry or an error.
        world.Dispose();
        Assert.DoesNotContain(journal, j => j.StartsWith("1_LevelSelection/", StringComparison.Ordinal));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_while_the_rest_of_the_scene_ends()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        world.Scenes.Load("0_MainMenu");
        world.Step(TestWorld.Frame);
        var keeper = world.Find("0_MainMenu/1")!;
        var child = world.CreateObject("child", keeper.Transform);
        // Only the child is named, but the whole tree up to its root is kept: the parent moves to
        // the persistent scene with it.
        world.Scenes.KeepAcrossLoads(child);
        world.Scenes.Load("1_LevelSelection");
        world.Step(TestWorld.Frame);
        world.Scenes.Load("2_DayGamePlay");
        world.Step(TestWorld.Frame);
        Assert.True(keeper.Exists);
        Assert.True(child.Exists);
        Assert.Same(world.Scenes.Persistent, keeper.Scene);
        // The lookup gives null once the object is gone, which counts as not existing.
        Assert.False(world.Find("0_MainMenu/0")?.Exists ?? false);
        Assert.DoesNotContain("0_MainMenu/1.destroy", journal);
    }

    [Fact]
    public void A_template_instance_is_named_after_it_and_is_placed_before_its_steps_run()
    {
        using var world = TestWorld.Create();
        var seenAtCreate = new List<Vector3>();
        // The function runs anew for each instance and fills in the root it is handed, so a and b
        // each get their own probe and hitbox.
        var template = new ObjectTemplate("Zombie", root =>
        {
            root.Tag = "Enemy";
            root.AddComponent(new PositionProbe(seenAtCreate.Add));
            world.CreateObject("Hitbox", root.Transform);
        });
        var a = world.Instantiate(template, new Vector3(3, 0, 4), Quaternion.Identity);
        var b = world.Instantiate(template, new Vector3(5, 0, 6), Quaternion.Identity);
        Assert.Equal("Zombie(Clone)", a.Name);
        // The probe reads its position in OnCreate. Seeing the requested places, and not the
        // origin, shows that the instance was positioned before it woke.
        Assert.Equal([new Vector3(3, 0, 4), new Vector3(5, 0, 6)], seenAtCreate);
        Assert.Equal("Hitbox", a.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal([a, b], world.FindAllWithTag("Enemy"));
    }

    private sealed class PositionProbe(Action<Vector3> seen) : Component
    {
        protected internal override void OnCreate() => seen(Transform.Position);
    }

    [Fact]
    public void Finding_by_tag_sees_active_objects_only_in_creation_order()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var c = world.CreateObject("c", a.Transform);
        // Tagged in the reverse of creation order, so a lookup that followed the order of tagging
        // would give c, b, a and fail.
        foreach (var o in new[] { c, b, a })
        {
            o.Tag = "Player";
        }
        Assert.Equal([a, b, c], world.FindAllWithTag("Player"));
        a.SetActive(false);
        // c is hidden along with a because its parent is inactive, although c itself was never
        // switched off.
        Assert.Equal([b], world.FindAllWithTag("Player"));
        Assert.Same(b, world.FindWithTag("Player"));
        b.Tag = "Untagged";
        Assert.Null(world.FindWithTag("Player"));
        Assert.Null(world.Find("c"));
        a.SetActive(true);
        Assert.Same(c, world.Find("c"));
    }

    [Fact]
    public void Finds_by_tag_stay_in_creation_order_through_many_removals_and_retags()
    {
        using var world = TestWorld.Create();
        var all = Enumerable.Range(0, 200).Select(i => world.CreateObject($"z{i}")).ToList();
        foreach (var o in all)
        {
            o.Tag = "Enemy";
        }
        // Removes indices 0, 3, 6 up to 198, which is 67 of the 200 objects, and leaves gaps
        // throughout the tag's list.
        for (var i = 0; i < all.Count; i += 3)
        {
            world.Destroy(all[i]);
        }
        world.Step(TestWorld.Frame);
        // Leaving the tag and taking it again must return the object to its old place by creation,
        // not to the end.
        all[1].Tag = "Untagged";
        all[1].Tag = "Enemy";
        var expected = all.Where((o, i) => i % 3 != 0).ToList();
        Assert.Equal(expected, world.FindAllWithTag("Enemy"));
        // An object that was given no tag is found under "Untagged", so that is the tag it starts
        // with.
        Assert.Contains(world.CreateObject("plain"), world.FindAllWithTag("Untagged"));
    }

    /// <summary>
    /// Takes away the first, the middle and the last of three objects, each by destruction and by
    /// retagging.
    /// </summary>
    public static TheoryData<string, int> Removals => new()
    {
        { "destroyed", 0 }, { "destroyed", 1 }, { "destroyed", 2 },
        { "retagged", 0 }, { "retagged", 1 }, { "retagged", 2 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void An_object_taken_off_a_tag_leaves_the_others_found_and_a_new_one_can_take_the_tag(string how, int which)
    {
        using var world = TestWorld.Create();
        var three = Enumerable.Range(0, 3).Select(i => world.CreateObject($"p{i}")).ToList();
        foreach (var o in three)
        {
            o.Tag = "Player";
        }
        TakeOff(world, three[which], how);
        var left = three.Where((_, i) => i != which).ToList();
        Assert.Equal(left, world.FindAllWithTag("Player"));

        var fresh = world.CreateObject("fresh");
        fresh.Tag = "Player";
        // The tag is set while the template builds its root, and the instance must still be found,
        // after the objects made earlier.
        var born = world.Instantiate(new ObjectTemplate("Born", r => r.Tag = "Player"), Vector3.Zero, Quaternion.Identity);
        Assert.Equal([.. left, fresh, born], world.FindAllWithTag("Player"));
    }

    /// <summary>
    /// Here the tag is left with no objects at all. Lookups must then give null or an empty list,
    /// and the tag must work again for the next object.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("retagged")]
    public void The_only_object_of_a_tag_taken_off_it_is_no_longer_found_and_the_tag_can_be_given_again(string how)
    {
        using var world = TestWorld.Create();
        var only = world.CreateObject("only");
        only.Tag = "SelectedRing";
        TakeOff(world, only, how);
        Assert.Null(world.FindWithTag("SelectedRing"));
        Assert.Empty(world.FindAllWithTag("SelectedRing"));
        var next = world.CreateObject("next");
        next.Tag = "SelectedRing";
        Assert.Same(next, world.FindWithTag("SelectedRing"));
    }

    /// <summary>
    /// Destruction needs a step before the object is gone, while a new tag counts at once. Any
    /// other text than "destroyed" means retagging.
    /// </summary>
    private static void TakeOff(World world, SceneObject o, string how)
    {
        if (how == "destroyed")
        {
            world.Destroy(o);
            world.Step(TestWorld.Frame);
        }
        else
        {
            o.Tag = "Untagged";
        }
    }

    [Fact]
    public void A_template_that_fails_to_build_is_logged_and_leaves_nothing_behind()
    {
        using var world = new World(new WorldOptions { LogToConsole = false });
        var journal = new List<string>();
        var broken = new ObjectTemplate("Broken", root =>
        {
            root.Tag = "Player";
            root.AddComponent(new Recorder { Journal = journal });
            // The child carries the tag too, so the cleanup has to reach the whole half-built tree
            // and not just the root.
            world.CreateObject("Arm", root.Transform).Tag = "Player";
            throw new InvalidOperationException("no gun");
        });
        // The exception does not come through to the caller. Instantiate still returns an object,
        // which has ceased to exist once the frame has ended.
        var o = world.Instantiate(broken, Vector3.One, Quaternion.Identity);
        world.Step(TestWorld.Frame);

        Assert.False(o.Exists);
        // The recorder was attached before the failure, so an empty journal shows that it neither
        // woke nor was destroyed as a live component.
        Assert.Empty(journal);
        Assert.Empty(world.FindAllWithTag("Player"));
        Assert.Null(world.Find("Broken(Clone)"));
        Assert.Equal(["The template 'Broken' failed to build: InvalidOperationException: no gun"], world.Log.Errors);
        Assert.Equal(1, world.Log.ErrorCount);
    }
}
