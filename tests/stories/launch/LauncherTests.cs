/*
 * Checks the launcher that loads a further scene next to a running story behind a transition
 * animation. A test packs and mounts a small sub app, launches a scene by its key, and steps the
 * host while the nested Animation records the phases. Its MaskClosed source is the gate: until a
 * test completes it or makes it fail, the launch waits in the third phase. The outcome is then
 * read from the launch itself and from the scenes left over.
 */
using JQV;
using Lumwick.Platform;
using Lumwick.Testing;
using Story;

namespace Orvu.Stories.Tests;

public sealed class LauncherTests : StoryRig
{
    [Fact]
    public void The_built_in_launcher_keeps_the_phase_order_waits_for_the_mask_and_adds_the_scene_beside_the_story()
    {
        var subApp = new TestSubApp(Host.DataFolder, "story")
            .With("scenes/cake.scene.json", """{ "nodes": [{ "name": "Cake" }] }""");
        subApp.Pack(TestSubApp.WithoutCode);
        subApp.Mount(Host);
        var story = Scenes.Active = Scenes.Create("story");
        var animation = new Animation();

        var launch = StorySubSceneLauncher.Launch(null, "Cake", "scenes/cake.scene.json", animation);
        Host.Step(10);
        // The list stops at the third phase because its task is still pending, and until that ends
        // there is neither a result nor a node of the new scene to find.
        Assert.Equal(["to loading", "loading done", "to target"], animation.Phases);
        Assert.Null(launch!.Reflection().GetPropertyValue(StorySubSceneLauncher.ResultProperty));
        Assert.Null(SceneNode.Find("Cake"));

        animation.MaskClosed.SetResult();
        Host.RunUntil(() => animation.Phases.Count == 4);
        Assert.Equal("target done", animation.Phases[^1]);
        Assert.Equal(story, Scenes.Active);
        Assert.NotNull(SceneNode.Find("Cake"));
        Assert.True(animation.HandleAtLastPhase);

        StorySubSceneLauncher.Unload(launch);
        Host.Step(2);
        Assert.Null(SceneNode.Find("Cake"));
        Assert.Equal(story, Scenes.Active);
    }

    [Fact]
    public void A_launch_that_fails_after_the_scene_loaded_leaves_no_scene_behind()
    {
        var subApp = new TestSubApp(Host.DataFolder, "story")
            .With("scenes/cake.scene.json", """{ "nodes": [{ "name": "Cake" }] }""");
        subApp.Pack(TestSubApp.WithoutCode);
        subApp.Mount(Host);
        Scenes.Active = Scenes.Create("story");
        var before = Scenes.All;
        var (loaded, unloaded) = (0, 0);
        // The handlers are attached after the story's scene is made, so the counts leave that
        // scene out.
        Scenes.Loaded += (_, _) => loaded++;
        Scenes.Unloaded += _ => unloaded++;
        var animation = new Animation();

        var launch = StorySubSceneLauncher.LaunchBuiltIn("Cake", "scenes/cake.scene.json", animation);
        Host.Step(10);
        // The fault comes after ten frames, while the launch waits at the mask, so the failure
        // path has to take the loaded scene away again.
        animation.MaskClosed.SetException(new InvalidOperationException("the mask broke"));
        Host.RunUntil(() => launch.IsCompleted);
        Host.Step(10);

        Assert.Contains("the mask broke", launch.Failure!.Message);
        Assert.Equal(before, Scenes.All);
        Assert.Equal(loaded, unloaded);
        Assert.Null(SceneNode.Find("Cake"));
    }

    [Fact]
    public void A_scene_that_does_not_load_fails_the_launch_with_its_key()
    {
        new TestSubApp(Host.DataFolder, "story").Pack(TestSubApp.WithoutCode);
        new TestSubApp(Host.DataFolder, "story").Mount(Host);
        var animation = new Animation();
        // The gate is opened beforehand, so the launch cannot hang at the mask and the missing
        // scene alone decides how it ends.
        animation.MaskClosed.SetResult();

        var launch = StorySubSceneLauncher.LaunchBuiltIn("Cake", "scenes/missing.scene.json", animation);
        Host.RunUntil(() => launch.IsCompleted);
        Assert.Null(launch.Result);
        Assert.Contains("scenes/missing.scene.json", launch.Failure!.ToString());
    }

    private sealed class Animation : Scene.ISwitchSceneAnimation
    {
        public List<string> Phases { get; } = [];

        public TaskCompletionSource MaskClosed { get; } = new();

        public bool HandleAtLastPhase { get; private set; }

        public SubSceneLaunch? Launch { get; set; }

        public Task CurrentToLoadingPhase() => Note("to loading", Task.CompletedTask);

        public Task LoadingPhaseComplete() => Note("loading done", Task.CompletedTask);

        public Task LoadingToTargetPhase() => Note("to target", MaskClosed.Task);

        public Task TargetPhaseComplete()
        {
            // Looked up before the phase is noted, so the flag is already set when a test sees the
            // fourth phase.
            HandleAtLastPhase = SceneNode.Find("Cake") is not null;
            return Note("target done", Task.CompletedTask);
        }

        /// <summary>
        /// Notes a phase when it is called, not when its task ends, which is why a phase that still
        /// waits already appears in Phases.
        /// </summary>
        private Task Note(string phase, Task done)
        {
            Phases.Add(phase);
            return done;
        }
    }
}
