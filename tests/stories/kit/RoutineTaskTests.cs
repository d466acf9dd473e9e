/*
 * Checks the life of routine tasks, from start, stop, pause and restart to the managers that drive
 * them for one scene, across scenes or outside the story's scenes. A started task has a driver,
 * which its manager lists in RunningCo. The flags Running and Paused change at once, while the
 * driver notices only when it next resumes, so the tests step the host before they check what a
 * call did to the sequence or the list. Steps, Count and Forever serve as the sequences.
 */
using System.Collections;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;

namespace Orvu.Stories.Tests;

public sealed class RoutineTaskTests : KitRig
{
    [Fact]
    public void A_task_runs_its_first_step_one_frame_after_it_starts_and_leaves_the_list_when_it_ends()
    {
        var start = Time.FrameCount;
        var task = RoutineTask.SetRoutineTask(Steps, "A", 1f, "named");
        // An empty name falls back to the name of the method, and without autoStart the task stays
        // out of the manager's list.
        var idle = RoutineTask.SetRoutineTask(Steps, "B", 1f, "", autoStart: false);

        Assert.Empty(Notes);
        Assert.Equal([task], task.task.Singleton.RunningCo!);
        Host.Step();
        Assert.Equal([$"A1@{start + 1}"], Notes);
        Host.Advance(1.1);
        Assert.Equal([$"A1@{start + 1}", $"A2@{start + 61}"], Notes);
        Assert.False(task.Running);
        Assert.Empty(task.task.Singleton.RunningCo!);
        Assert.Equal(("named", nameof(Steps), false), (task.taskName, idle.taskName, idle.Running));
    }

    [Fact]
    public void Stop_pause_and_restart_act_when_the_driver_next_resumes()
    {
        // Stopped during a 10 s wait: it reads stopped at once, and leaves the list when the wait is over, without its next step.
        var stopped = RoutineTask.SetRoutineTask(Steps, "S", 10f);
        Host.Step();
        stopped.Stop();
        Assert.False(stopped.Running);
        // The driver sits in its 10 s wait and cannot see the stop before that ends: after 9.9 s
        // it is still listed, after 10.1 s it is gone.
        Host.Advance(9.9);
        Assert.Contains(stopped, stopped.task.Singleton.RunningCo!);
        Host.Advance(0.2);
        Assert.DoesNotContain(stopped, stopped.task.Singleton.RunningCo!);

        // Paused during a 2 s wait and unpaused 5 s later: the wait still ends after 2 s, and the step follows the unpause.
        var paused = RoutineTask.SetRoutineTask(Steps, "P", 2f);
        Host.Step();
        paused.Pause();
        Host.Advance(5);
        Assert.DoesNotContain(Notes, note => note.StartsWith("P2"));
        paused.Unpause();
        var unpaused = Time.FrameCount;
        Host.Step();
        Assert.Contains($"P2@{unpaused + 1}", Notes);

        // An ended task: Start(false) ends again without a step, Start(true) runs it again from a fresh sequence.
        Notes.Clear();
        paused.Start(false);
        Host.Advance(3);
        Assert.Empty(Notes);
        paused.Start(true);
        Host.Advance(3);
        Assert.Equal(["P1", "P2"], Notes.Select(note => note.Split('@')[0]));
        Assert.DoesNotContain(Notes, note => note.StartsWith('S'));
    }

    [Fact]
    public void A_paused_task_stopped_and_started_again_holds_until_it_is_unpaused()
    {
        var task = RoutineTask.SetRoutineTask(Steps, "A", 0.5f);
        Host.Step();
        task.Pause();
        task.Stop();
        Host.Advance(1);
        Notes.Clear();

        task.Start(false);
        Host.Advance(1);
        Assert.Empty(Notes);
        // Stop leaves the pause flag set, so the new driver runs but takes no step. After the
        // unpause it goes on in the same sequence, which gives A2 and not A1 again.
        Assert.True(task.Running && task.Paused);
        task.Unpause();
        Host.Step(2);
        Assert.Equal(["A2"], Notes.Select(note => note.Split('@')[0]));
    }

    [Fact]
    public void A_restart_while_the_earlier_driver_lives_ends_that_driver_without_a_step()
    {
        var counted = new List<int>();
        var task = RoutineTask.SetRoutineTask(Count, counted);
        Host.Step(3);
        task.Start(true);
        // The old driver has not yet resumed to find itself replaced, so the task is listed twice
        // until the host steps.
        Assert.Equal(2, task.task.Singleton.RunningCo!.Count(entry => entry == task));

        Host.Step(4);
        // One sequence advanced once a frame: the old driver took no step from the new one.
        Assert.Equal([1, 2, 3, 1, 2, 3, 4], counted);
        Assert.Single(task.task.Singleton.RunningCo!, entry => entry == task);
    }

    [Fact]
    public void Starting_a_task_whose_manager_is_gone_is_an_error_that_names_it()
    {
        var task = RoutineTask.SetRoutineTask(Steps, "A", 1f, "lonely", autoStart: false);
        CrossSceneRoutineManage.DestoryThis();
        Host.Step();

        task.Start(true);
        Assert.False(task.Running);
        Assert.Contains(Errors, error => error.Contains("\"lonely\""));
        // Reading Ins brings up a new manager, but the task keeps the one it was made with.
        Assert.NotSame(task.task.Singleton, CrossSceneRoutineManage.Ins);
    }

    [Fact]
    public void Each_scope_has_its_manager_and_the_sub_apps_quit_destroys_all_three()
    {
        var sceneA = Scenes.Create("A");
        // The scene that is active at the call decides which manager a single-scene task gets, so
        // it is set before the task is made.
        Scenes.Active = sceneA;
        var single = RoutineTask.SingleSetRoutineTask(Steps, "a", 5f);
        Assert.Same(single.task.Singleton, SingleSceneRoutineManage.Ins);

        var sceneB = Scenes.Create("B");
        Scenes.Active = sceneB;
        var singleB = RoutineTask.SingleSetRoutineTask(Steps, "b", 5f);
        Assert.NotSame(single.task.Singleton, singleB.task.Singleton);
        Assert.Equal("B--协程管理器", singleB.task.Singleton.Node.Name);
        var cross = RoutineTask.SetRoutineTask(Steps, "c", 5f);
        var kept = RoutineTask.DontDestorySetRoutineTask(Steps, "k", 5f);
        Assert.Equal("B--跨场景协程管理器", cross.task.Singleton.Node.Name);
        Assert.Equal(("不销毁协程管理器", true), (kept.task.Singleton.Node.Name, kept.task.Singleton.Node.Scene.Name == "Persistent"));

        // Unloading scene A ends its manager, and its task's driver with it.
        Host.Step();
        Scenes.Unload(sceneA);
        Host.Advance(6);
        // The 5 s waits end within these 6 s, so the missing a2 shows that the driver went with
        // its manager, not that time was too short.
        Assert.Equal(["b2", "c2", "k2"], Notes.Where(note => note.Contains('2')).Select(note => note.Split('@')[0]).Order());
        Assert.False(single.task.Singleton.IsLive);
        Assert.Null(single.task.Singleton.RunningCo);

        Quit();
        Host.Step();
        Assert.All([singleB, cross, kept], task => Assert.False(task.task.Singleton.IsLive));
        Assert.Null(SingleSceneRoutineData.Live);
        Assert.NotSame(kept.task.Singleton, DontDestorySceneRoutineManage.Ins);
    }

    [Fact]
    public void A_task_tied_to_a_node_pauses_while_it_is_off_and_stops_when_it_goes()
    {
        var node = new SceneNode("owner");
        var task = RoutineTask.SetRoutineTask(Forever).AddSceneHideAndShowLife(node).AddSceneLife(node);
        Scenes.Active = Scenes.Create("Tied");
        var tied = RoutineTask.SetRoutineTask(Forever).AddActiveSceneLife();
        Host.Step();

        node.SetActive(false);
        Assert.True(task.Paused);
        node.SetActive(true);
        Assert.False(task.Paused);
        node.DestroyNow();
        // Destroying the node also counts as switching it off, so the task ends up both paused and
        // stopped.
        Assert.Equal((true, false), (task.Paused, task.Running));

        // The tie is to the scene that was active when AddActiveSceneLife was called, so the end
        // of another scene leaves the task running.
        Scenes.Unload(Scenes.Create("Elsewhere"));
        Assert.True(tied.Running);
        Scenes.Unload(Scenes.Find("Tied"));
        Assert.False(tied.Running);
    }

    [Fact]
    public void A_reset_asks_the_factory_again_with_the_stored_arguments()
    {
        var calls = 0;
        var box = new List<int> { 1 };
        IEnumerator Made(List<int> list, int number)
        {
            calls++;
            // The value shows what the factory was given: one entry makes 1 * 10 + 5 = 15. The
            // stored argument is the same list and not a copy, so after box.Add(2) the second call
            // makes 2 * 10 + 5 = 25.
            return new[] { list.Count * 10 + number, -1 }.GetEnumerator();
        }

        var sequence = ResetableEnumeratorTwo<List<int>, int>.CreateRoutineTask(Made, box, 5);
        Assert.Equal(1, calls);
        Assert.True(sequence.MoveNext());
        Assert.Equal(15, sequence.Current);

        box.Add(2);
        sequence.Reset();
        Assert.True(sequence.MoveNext());
        Assert.Equal((2, 25), (calls, (int)sequence.Current!));

        // A factory that returns null gives a sequence that ends at once and reports an error,
        // instead of throwing.
        var empty = ResetableEnumerator.CreateRoutineTask(() => null!);
        Assert.False(empty.MoveNext());
        Assert.Contains(Errors, error => error.Contains("gave no sequence"));
    }

    [Fact]
    public void A_destroyed_manager_lets_go_of_its_quit_listener()
    {
        RoutineTask.SetRoutineTask(Forever);
        CrossSceneRoutineManage.DestoryThis();
        Host.Step();

        // Making the task brought up the manager that listens for the quit; false here means that
        // nothing took the message any more.
        Assert.False(SubApp.Caster.Send(MessageNames.Quit));
    }

    private static IEnumerator Count(List<int> counted)
    {
        for (var i = 1; ; i++)
        {
            // The number is added before the yield, so the list grows by one for each step taken,
            // and a second driver on the sequence would show as extra numbers.
            counted.Add(i);
            yield return null;
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
