/*
 * Checks when behaviours get their callbacks, and how routines, awaited tasks, native messages and
 * preferences fit into the frames that HeadlessHost steps by hand. Recorder writes each callback
 * to one log shared by all its instances, and Take returns that log and empties it, so tests call
 * Take first to drop the calls made during set-up. A Recorder's Hook runs inside its callbacks and
 * receives the callback's name, which lets a test act or throw at an exact moment.
 */
using System.Collections;

namespace Lumwick.Platform.Tests;

public sealed class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_behaviour_wakes_with_its_node_and_ends_at_the_end_of_the_frame()
    {
        var parent = new SceneNode("parent");
        // With the parent inactive, adding the behaviour calls nothing yet.
        parent.SetActive(false);
        var behaviour = new SceneNode("a", parent.Transform).AddComponent<Recorder>();
        Assert.Equal("", Recorder.Take());

        parent.SetActive(true);
        // Fixed steps are 0.02 long, so 0.045 holds two of them and leaves 0.005 over.
        _host.Step(1, 0.045);
        Assert.Equal("a.created a.enabled a.start a.fixed a.fixed a.frame a.late", Recorder.Take());

        parent.Destroy();
        // Destroy only marks the node: it still gets its frame and late calls in the next step
        // before it ends.
        Assert.True(behaviour.IsAlive());
        _host.Step(1, 0);
        Assert.Equal("a.frame a.late a.disabled a.destroyed", Recorder.Take());
        Assert.False(((object)behaviour).IsAlive());
        Assert.Empty(Scenes.Active.Roots);
    }

    [Fact]
    public void A_pass_survives_exceptions_additions_and_destruction()
    {
        var (a, b, c) = (Add("a"), Add("b"), Add("c"));
        // Gets the start calls out of the way, so that the next step shows only the pass under
        // test.
        _host.Step(1, 0);
        a.Hook = _ =>
        {
            // Cleared first, or the hook would run again in the late pass.
            a.Hook = null;
            b.DestroyNow();
            Add("d");
            throw new InvalidOperationException();
        };

        Recorder.Take();
        _host.Step(1, 0);

        // b dies before its turn and gets no frame call. d wakes at once but starts only after the
        // frame pass, so it joins in from late on. a still gets its late call although its frame
        // call threw.
        Assert.Equal("a.frame b.disabled b.destroyed d.created d.enabled c.frame d.start a.late c.late d.late", Recorder.Take());
        Assert.Same(a, Assert.Single(_host.Failures).Context);
        Assert.True(c.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("a")]
    [InlineData("b", "d")]
    [InlineData("d")]
    public void Each_failing_callback_of_a_pass_is_logged_against_its_behaviour_and_the_others_still_run(
        params string[] failing)
    {
        var behaviours = new[] { "a", "b", "c", "d" }.Select(Add).ToArray();
        _host.Step(1, 0);
        // The callback's name becomes the exception's message, so each failure tells which pass it
        // came from.
        foreach (var behaviour in behaviours.Where(behaviour => failing.Contains(behaviour.Name)))
            behaviour.Hook = call => throw new InvalidOperationException(call);

        Recorder.Take();
        _host.Step(1, 0);

        Assert.Equal("a.frame b.frame c.frame d.frame a.late b.late c.late d.late", Recorder.Take());
        // Failures come pass by pass: for b and d the order is b frame, d frame, b late, d late.
        Assert.Equal(
            new[] { "frame", "late" }.SelectMany(call => failing.Select(name => (name, call))),
            _host.Failures.Select(failure => (((Recorder)failure.Context!).Name, failure.Exception!.Message)));
    }

    [Fact]
    public void Enabling_within_the_created_callback_waits_for_its_end()
    {
        var node = new SceneNode("a");
        // Keeps the created callback back until the hook is in place.
        node.SetActive(false);
        var behaviour = node.AddComponent<Recorder>();
        behaviour.Hook = _ =>
        {
            behaviour.Hook = null;
            behaviour.Enabled = true;
            Recorder.Calls.Add("ready");
        };

        node.SetActive(true);

        Assert.Equal("a.created ready a.enabled", Recorder.Take());
    }

    [Fact]
    public void What_a_destroy_callback_puts_beneath_the_dying_goes_with_them_and_the_dead_join_no_scene()
    {
        var (parent, stray) = (new SceneNode("parent"), Add("stray"));
        new SceneNode("child", parent.Transform).AddComponent<Recorder>().Hook = call =>
        {
            // Moves a live node beneath one that is already being destroyed; it must get its own
            // disabled and destroyed calls before DestroyNow returns.
            if (call == "destroyed")
                stray.Transform.SetParent(parent.Transform);
        };
        Recorder.Take();

        parent.DestroyNow();
        // Asking to keep a dead node must leave it without a valid scene.
        parent.KeepAcrossScenes();

        Assert.Equal("child.disabled child.destroyed stray.disabled stray.destroyed", Recorder.Take());
        Assert.False(stray.IsAlive() || parent.Scene.IsValid);
    }

    [Fact]
    public void A_behaviour_that_takes_its_node_with_it_is_alive_to_the_end_of_its_callback()
    {
        var (behaviour, alive) = (Add("a"), new List<bool>());
        // The hook is left in place, so it runs for both disabled and destroyed and adds one entry
        // each time.
        behaviour.Hook = _ =>
        {
            behaviour.Node.DestroyNow();
            alive.Add(behaviour.IsAlive());
        };

        behaviour.DestroyNow();

        Assert.Equal([true, true], alive);
        Assert.False(behaviour.IsAlive() || behaviour.Node.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviour_that_replaces_itself_for_ever_neither_holds_up_the_quit_nor_outlives_it(bool persistent)
    {
        // Each node's end makes the next one, so a quit that waited until no nodes were left would
        // never finish.
        void Spawn()
        {
            var node = new SceneNode("phoenix");
            (persistent ? node.KeepAcrossScenes() : node).AddComponent<Recorder>().Hook = call =>
            {
                if (call == "destroyed")
                    Spawn();
            };
        }

        Spawn();
        _host.Dispose();

        // A survivor would be stepped by this second host and show up in the log.
        using var next = new HeadlessHost();
        next.Step();
        Assert.Equal("", Recorder.Take());
    }

    [Fact]
    public void Pause_and_quit_come_at_once_and_before_the_scenes_go()
    {
        Add("a");
        Recorder.Take();
        var calls = "";
        Scenes.Active.Roots[0].GetComponent<Recorder>()!.Hook = call => calls += $"{call} ";

        Engine.SetPaused(true);
        // The class's Dispose runs again after the test, so the host must bear being disposed
        // twice.
        _host.Dispose();

        Assert.Equal("pause quit disabled destroyed ", calls);
    }

    [Fact]
    public void Routines_resume_at_what_they_wait_for_and_end_with_their_node()
    {
        var owner = Add("a");
        var steps = new List<string>();
        var flag = false;
        // At half speed a frame of 0.05 adds only 0.025 of scaled time, which sets the two kinds
        // of wait apart.
        Time.Scale = 0.5f;

        IEnumerator Nested()
        {
            yield return Wait.EndOfFrame;
            Note("end");
        }

        IEnumerator Steps()
        {
            Note("first");
            yield return null;
            Note("frame");
            yield return Nested();
            yield return Wait.Seconds(0.1f);
            Note("scaled");
            yield return Wait.RealSeconds(0.1f);
            Note("real");
            yield return Wait.FixedStep;
            Note($"fixed{Time.Delta}");
            yield return Wait.Until(() => flag);
            Note("never");
        }

        void Note(string step) => steps.Add($"{step}@{Time.FrameCount}");

        var routine = owner.StartRoutine(Steps());
        _host.Step(12, 0.05);
        // Switching the node off ends the routine for good: neither switching it on again nor
        // raising the flag brings it back.
        owner.Node.SetActive(false);
        owner.Node.SetActive(true);
        flag = true;
        _host.Step();

        // The scaled wait of 0.1 takes four frames, from 1 to 5, and the real one takes two, from
        // 5 to 7. The nested routine ends within frame 1, as it waits only for that frame's end.
        Assert.Equal(["first@0", "frame@1", "end@1", "scaled@5", "real@7", "fixed0.02@8"], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Awaiting_code_returns_to_the_frame_thread_and_a_forgotten_failure_is_logged()
    {
        static async Task Work()
        {
            // Should this assertion fail, its exception would be the one logged, and the message
            // check below would catch it.
            Assert.False(await Task.Run(() => Engine.IsMainThread));
            // The delay runs on the engine's clock, so it passes as frames are stepped.
            await Task.Delay(TimeSpan.FromSeconds(1), Time.Clock);
            throw new InvalidOperationException($"main {Engine.IsMainThread}");
        }

        Work().Forget();
        _host.RunUntil(() => _host.Failures.Count > 0);

        Assert.Equal("main True", _host.Failures[0].Exception!.Message);
        Assert.True(Time.RealNow >= 1);
    }

    [Fact]
    public void A_message_from_the_native_host_arrives_in_a_later_frame()
    {
        // A disabled behaviour must still receive messages.
        Add("port").Enabled = false;
        Recorder.Take();

        NativeHost.SendMessage("port", "Hear", "hello");
        Assert.Equal("", Recorder.Take());
        _host.Step();

        Assert.Equal("port.hello", Recorder.Take());
    }

    [Fact]
    public void Preferences_outlive_the_run_and_a_damaged_file_is_set_aside()
    {
        Preferences.SetInt("level", 3);
        Preferences.SetFloat("volume", 0.5f);
        (int, float, string, int) Read() => (
            Preferences.GetInt("level"), Preferences.GetFloat("level"), Preferences.GetString("level", "none"),
            Preferences.GetInt("volume", -1));
        // A whole number can be read as a float, but reading it as a string, or 0.5 as an int,
        // gives the fallback.
        var before = Read();
        _host.Step();
        // Naming the same folder again makes the preferences load from disk, so the values read
        // next have been through the file.
        Paths.UseDataFolder(_host.DataFolder);
        Assert.Equal((3, 3f, "none", -1), Read());
        Assert.Equal(before, Read());

        var file = Path.Combine(_host.DataFolder, "preferences.json");
        // Cut off in the middle, so it cannot be parsed; the next load must start empty and keep
        // the damaged text under another name.
        File.WriteAllText(file, "{\"level\":");
        Paths.UseDataFolder(_host.DataFolder);
        Assert.False(Preferences.Has("level"));
        Assert.True(File.Exists(file + ".broken"));
    }

    /// <summary>
    /// The node is an active root, so created and enabled are already in the log when this returns.
    /// </summary>
    private static Recorder Add(string name) => new SceneNode(name).AddComponent<Recorder>();
}
