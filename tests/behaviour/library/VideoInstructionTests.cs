/*
 * Runs the video player instruction against a small clip that is rendered with ffmpeg on first use
 * and then shared by the cases. PlayOn loads the instruction together with a Screen node that
 * holds the player; the tests then bring the player into a starting state, run the unit and
 * compare the flags of the player.
 */
using Lumwick.Platform;
using Orvu.Testing;

namespace CobaltMarten.Tests;

public sealed class VideoInstructionTests : ActorTest
{
    private static readonly Lazy<string> Clip = new(MakeClip);

    private VideoPlayer Screen => SceneNode.Find("Screen")!.GetComponent<VideoPlayer>()!;

    /// <summary>
    /// Pausing (action 1) must keep the position, stopping (action 2) must lose both position and
    /// preparation, and action 3 must prepare a fresh player without starting it.
    /// </summary>
    [Theory]
    [InlineData("action:0,", "paused", true, true, false)]
    [InlineData("action:1,", "playing", true, false, false)]
    [InlineData("action:2,", "playing", false, false, true)]
    [InlineData("action:3,", "fresh", true, false, true)]
    public void The_action_goes_to_the_player(string action, string before, bool prepared, bool playing, bool atStart)
    {
        var unit = PlayOn(action);
        if (before != "fresh")
        {
            // The clip lasts two seconds, so half a second leaves the player inside it, at a time
            // other than zero.
            Screen.Play();
            Host.Advance(0.5);
        }

        if (before == "paused")
        {
            Screen.Pause();
        }

        unit.Run();
        Host.Step(2);

        Assert.Equal(EvalResult.Success, unit.instruction!.EvalResult);
        Assert.Equal((prepared, playing, atStart), (Screen.IsPrepared, Screen.IsPlaying, Screen.Time == 0));
        Assert.Empty(Host.Failures);
    }

    [Theory]
    [InlineData("action:7,", false)]
    [InlineData("", true)]
    public void An_unknown_action_or_a_destroyed_player_fails(string action, bool destroy)
    {
        var unit = PlayOn(action);
        if (destroy)
        {
            Screen.DestroyNow();
        }

        unit.Run();

        Assert.Equal(EvalResult.Failed, unit.instruction!.EvalResult);
        // A null player matches neither pattern, so this also holds once the component is gone.
        Assert.False(SceneNode.Find("Screen")!.GetComponent<VideoPlayer>() is { IsPrepared: true } or { IsPlaying: true });
    }

    private static string MakeClip()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("orvu-clip-").FullName, "clip.mp4");
        Ffmpeg.Run("-f", "lavfi", "-i", "color=red:s=32x32:r=24:d=2", "-pix_fmt", "yuv420p", path);
        return path;
    }

    private OneLineInstrLogicUnit PlayOn(string action) => Play(
        Terse.Instruction("VideoPlayerAction", $"{action} componentHolder:'#Screen:VideoPlayer'"),
        Terse.Json($"{{ name:'Screen', components:[{{ '$type':'VideoPlayer', playOnEnable:false, url:'{Clip.Value}' }}] }}"));
}
