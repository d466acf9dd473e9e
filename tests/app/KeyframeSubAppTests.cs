/*
 * Plays a sub-app's animations on a node whose Probe records every alpha written to it. In the
 * wave animation the alpha of a frame equals its number, so the recorded values tell which frames
 * were applied. The constructor runs before each test and brings the app to the farm sub-app, and
 * Dispose ends the app afterwards. Time moves only as the tests step the host.
 */
using Lumwick.Orvu.Animation;

namespace App.Main.Tests;

/// <summary>The keyframe animations that a sub-app ships, played after it was launched from the home screen.</summary>
public sealed class KeyframeSubAppTests : IDisposable
{
    // A little over a frame of 24 a second, so that each step applies exactly one.
    private const double Frame = 1.0 / 24 + 1e-5;

    private readonly AppRig _app = new AppRig().Boot();
    private readonly SceneNode _node;
    private readonly Probe _probe;

    public KeyframeSubAppTests()
    {
        SubAppSystem.Launch("farm");
        _app.ArriveAt("farm", "home");
        _node = new SceneNode("hero");
        _probe = _node.AddComponent<Probe>();
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_play_by_name_applies_every_frame_raises_its_events_and_completes_after_the_last()
    {
        var completedAt = -1.0;
        var start = Time.Now;
        SimpleAnim.Play(_node, "wave", onComplete: () => completedAt = Time.Now - start);
        // Thirty steps are more than the 24 frames need, so a frame applied after the end would
        // show up too.
        _app.Host.Step(30, Frame);
        Assert.Equal(Frames(0, 24), _probe.Frames);
        // Play applies frame 0 at once, so the last frame, 23, falls 23 steps later and not 24.
        Assert.Equal(23 * Frame, completedAt, 3);

        _probe.Frames.Clear();
        var heard = new List<string>();
        var player = SimpleAnim.Play(_node, "wave", "farm")!;
        player.FrameEvent += (_, name, frame) => heard.Add($"{name}@{frame}");
        // At 24 frames a second, 0.2 seconds are 4.8 frames: this single step applies frames 1 to
        // 4 one by one after the 0 from Play, and raises the events of frames 2 and 3.
        _app.Host.Step(1, 0.2);
        Assert.Equal(Frames(0, 5), _probe.Frames);
        Assert.Equal(["hit@2", "land@3"], heard);

        player.Stop(callCompleteEvent: false);
        _probe.Frames.Clear();
        SimpleAnim.Play(_node, "wave", reversePlay: true);
        // No step was taken: a reverse play applies its first frame, number 23, within the call.
        Assert.Equal([23], _probe.Frames);
    }

    [Fact]
    public void Awaited_plays_chain_and_a_play_from_a_completion_callback_completes_too()
    {
        var order = new List<string>();
        async Task Chain()
        {
            await SimpleAnim.PlayAsync(_node, "wave", onComplete: () => order.Add("first"));
            await SimpleAnim.PlayAsync(_node, "wave", reversePlay: true, onComplete: () => order.Add("second"));
        }

        _app.Host.Run(Chain(), Frame);
        Assert.Equal(["first", "second"], order);

        // The second play starts inside the completion callback of the first, and sixty steps
        // leave room for two runs of 23.
        SimpleAnim.Play(_node, "wave", onComplete: () => SimpleAnim.Play(_node, "wave", onComplete: () => order.Add("again")));
        _app.Host.Step(60, Frame);
        Assert.Equal(["first", "second", "again"], order);
    }

    [Fact]
    public void Refused_frame_rates_log_one_error_each_and_complete_and_the_animations_go_with_the_sub_app()
    {
        var done = new List<string>();
        foreach (var name in new[] { "still", "backward" })
            SimpleAnim.Play(new SceneNode(name), name, onComplete: () => done.Add(name));

        // Checked without a step in between: a refused play calls its completion before Play
        // returns, so a caller waiting for it is not left hanging.
        Assert.Equal(["still", "backward"], done);
        Assert.Equal(2, _app.Host.Failures.Count);
        _app.Host.ClearLog();

        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        _app.ArriveAt("main", "home");
        Assert.Null(SimpleAnimationDatabase.Find("wave"));
    }

    private static float[] Frames(int start, int count) => [.. Enumerable.Range(start, count).Select(frame => (float)frame)];

    /// <summary>Owns the node's alpha and keeps every value written to it.</summary>
    private sealed class Probe : Component, ISimpleAnimiationAlphaAdaptor
    {
        public List<float> Frames { get; } = [];

        public float GetAlpha() => Frames.Count == 0 ? 0 : Frames[^1];

        /// <summary>
        /// Rounding removes small float errors, so the values can be compared with whole frame
        /// numbers.
        /// </summary>
        public void SetAlpha(float alpha) => Frames.Add(MathF.Round(alpha, 3));
    }
}
