/*
 * Makes the one player call that the authored action selects and succeeds once it returns, without
 * waiting for playback or preparation to finish.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Plays, pauses, stops or prepares a video player.</summary>
public sealed class IN_VideoPlayerAction : IN_ComponentBase<VideoPlayer>
{
    public Action action = Action.Play;

    public enum Action
    {
        Play,
        Pause,
        Stop,
        Prepare,
    }

    protected override EvalResult Execute(VideoPlayer component)
    {
        // A destroyed player gives Failed here, before any call reaches it.
        if (!component.IsAlive())
            return EvalResult.Failed;

        switch (action)
        {
            case Action.Play:
                component.Play();
                break;
            case Action.Pause:
                component.Pause();
                break;
            case Action.Stop:
                component.Stop();
                break;
            case Action.Prepare:
                component.Prepare();
                break;
            // Reached only by a number outside the enum, such as 4, which fails without touching
            // the player.
            default:
                return EvalResult.Failed;
        }

        return EvalResult.Success;
    }
}
