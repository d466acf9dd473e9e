/*
 * Replaces the sample story's scene code with code that leaves repeating and delayed tasks
 * running, then checks that leaving the story ends them and lets its code unload. The package is
 * built from a temporary copy of the content, entered, and left with the back key while the tasks
 * are still pending.
 */
using Lumwick.Platform;
using Lumwick.Testing;

namespace Orvu.Stories.Tests;

/// <summary>A story whose own code runs routine tasks and delays in all three scopes.</summary>
public sealed class StoryCodeTests : IDisposable
{
    /// <summary>
    /// Compiled as part of the story, not of the tests, so its lambdas belong to the code that must
    /// unload; a task still holding one would keep that code loaded.
    /// </summary>
    private const string SceneWithTasks = """
        using Lumwick.Orvu.Stories;
        using Story;

        namespace ColourStory;

        [SceneEntrance("story")]
        public sealed class StoryScene : SScene
        {
            public const string Cake = "scenes/cake.scene.json";

            private int _ticks;

            protected override void OnAssemble()
            {
                StoryModel.AddTypeMapping(Cake, typeof(CakeScene).FullName!);
                DeLayWantToExtenSion.InvokeRepeating(() => _ticks++, 0.25f, false);
                DeLayWantToExtenSion.SingleInvokeRepeating(() => _ticks++, 0.25f, false);
                DeLayWantToExtenSion.DontDestoryInvokeRepeating(() => _ticks++, 0.25f, false).AddActiveSceneLife();
                DeLayWantToExtenSion.SingleInvokeWaitForSeconds(60, () => _ticks++);
            }
        }
        """;

    private readonly string _content = Directory.CreateTempSubdirectory("orvu-story-content-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void A_story_whose_code_made_tasks_unloads_and_is_collected()
    {
        StoryApp.CopyFolder(Path.Combine(Repository.Root, "content", StoryApp.Id), _content);
        File.WriteAllText(Path.Combine(_content, "code", "StoryScene.cs"), SceneWithTasks);
        using var app = new StoryApp(package: StoryApp.Pack(_content));
        app.Enter();
        var code = StoryApp.WatchCode();
        app.RunUntilClip(1);
        // One running task for each of the four calls in OnAssemble; the 60 s wait is still
        // pending too. Without this check the test could pass with no task ever made.
        Assert.Equal(4, Scenes.FindComponents<RoutineManage>(includeInactive: true).Sum(manager => manager.RunningCo!.Count));
        app.PressBack();
        app.RunUntilHome();

        app.StepUntilCollected(code);

        Assert.Empty(Scenes.FindComponents<RoutineManage>(includeInactive: true));
        Assert.False(code.IsAlive, "the story's code stays loaded");
        app.ThrowOnFailure();
    }
}
