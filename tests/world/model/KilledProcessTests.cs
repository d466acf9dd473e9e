/*
 * Proves that played changes are on disk even if the process dies without shutting down. The test
 * starts its own assembly again as a child process, with an environment variable naming the data
 * folder. The child plays, prints its state behind an idle mark and blocks; the parent reads that
 * state, kills the child and opens the same folder to compare.
 */
using System.Diagnostics;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class KilledProcessTests
{
    private const string FolderVariable = "ORVU_PLAY_UNTIL_KILLED";
    private const string IdleMark = "idle: ";

    /// <summary>Starts itself in a second process, which plays and then waits to be killed.</summary>
    [Fact]
    public void What_was_played_is_there_after_the_process_is_killed()
    {
        // With the variable set, this process is the player. Without this branch each child would
        // start another child.
        if (Environment.GetEnvironmentVariable(FolderVariable) is { } given)
        {
            PlayAndWait(given);
            return;
        }

        var folder = Directory.CreateTempSubdirectory("orvu-");
        try
        {
            var played = PlayInAnotherProcess(folder.FullName);
            using var world = Open(folder.FullName);
            Assert.Equal(played, SampleContent.Describe());
            // The cow is still in the scene nodes, but it was destroyed with its data wiped and
            // must not come back.
            Assert.Equal(["ball", "box", "hen"], SimWorldMan.EntityRegistry.Entities.Values.Select(entity => entity.EntityId).Order());
            Assert.Empty(world.Host.Failures);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Both processes must load the same templates and nodes, so both open the world here.
    /// </summary>
    private static TestWorld Open(string folder)
    {
        var world = new TestWorld(dataFolder: folder);
        world.AddBox();
        world.AddBall();
        world.LoadStage(nodes: $$"""
            { "name": "Cow", "components": [{{Entity("cow", Saved, SampleContent.Counter)}}] },
            { "name": "Hen", "components": [{{Entity("hen", Saved, SampleContent.Counter)}}] }
            """);
        return world;
    }

    private static void PlayAndWait(string folder)
    {
        using var world = Open(folder);
        var ball = world.Spawn("ball");
        ball.DirectlySetParent(world.Spawn("box", new(2, 0, 3)), slotIndex: 1);
        ball.Count().Value = 7;
        world.Single("hen").Count().Value = 2;
        world.Single("cow").Destroy(alsoWipeData: true);
        world.Host.Step(10);

        Console.WriteLine(IdleMark + SampleContent.Describe());
        // Blocks until the kill, so the world is not disposed and no orderly shutdown can do the
        // saving.
        Console.ReadLine();
    }

    private static string PlayInAnotherProcess(string folder)
    {
        var self = typeof(KilledProcessTests);
        var start = new ProcessStartInfo("dotnet", [self.Assembly.Location, "-class", self.FullName!])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            Environment = { [FolderVariable] = folder },
        };
        using var player = OwnedProcess.Start(start);
        try
        {
            // Other output of the test runner is skipped; a null line means that the child has
            // ended.
            while (player.StandardOutput.ReadLine() is { } line)
            {
                if (line.Split(IdleMark) is [_, var state])
                    return state;
            }

            throw new InvalidOperationException("The process ended before it was idle.");
        }
        finally
        {
            player.Kill();
            // The child must be gone before the caller opens or deletes the folder.
            player.WaitForExit();
        }
    }
}
