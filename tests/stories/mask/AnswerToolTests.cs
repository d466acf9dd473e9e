/*
 * Checks picture animations part of the way through and at their end, and the rule for competing
 * audio listeners. The first theory starts the motion named in its data, looks at it on the way
 * where the case asks for that, then runs past its end. The time is taken inside the completion
 * callback, so the time advanced for the checks in between does not distort it.
 */
using Lumwick.Platform;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>The motions of the answer tool on the stepped clock, and the listener that keeps a single one.</summary>
public sealed class AnswerToolTests : StoryRig
{
    private static readonly Quaternion EdgeOn = Quaternion.Euler(0, 90, 0);

    private readonly Transform _a = new SceneNode("a").Transform;
    private readonly Transform _b = new SceneNode("b").Transform;

    [Theory]
    [InlineData("flip", 0.8)]
    [InlineData("flip at once", 0)] // each empty half takes the next frame
    [InlineData("shake then reveal", 1.5)]
    [InlineData("shake then reveal, silent", 1.5)]
    [InlineData("pop in", 0.5)]
    [InlineData("unroll", 1.0)]
    public void Each_motion_ends_in_its_place_at_its_time(string motion, double seconds)
    {
        // The value -1 marks a callback that was not called, which is what the silent case expects
        // to find at the end.
        var done = -1f;
        var start = Time.Now;
        void Complete() => done = Time.Now - start;
        switch (motion)
        {
            case "flip":
                MaskStoryAnswerTool.PictureOverTurn(_a, _b, Complete, 0.4f);
                // Each half takes 0.4 s: after 0.2 s the first picture has turned 45 of its 90
                // degrees, while the second still waits edge-on for its own half.
                Host.Advance(0.2);
                Assert.Equal(45, Quaternion.Angle(_a.localRotation, Quaternion.Identity), 1);
                Assert.Equal(0, Quaternion.Angle(_b.localRotation, EdgeOn), 0.1f);
                break;
            case "flip at once":
                MaskStoryAnswerTool.PictureOverTurn(_a, _b, Complete, 0);
                break;
            case "shake then reveal" or "shake then reveal, silent":
                _b.localScale = Vector3.Zero;
                MaskStoryAnswerTool.ErrorPictureOverTurn(_a, _b, motion.EndsWith("silent") ? null : Complete, shakeTime: 5, scaleTime: 0.5f);
                Assert.False(_b.Node.ActiveSelf);
                Host.Advance(0.5);
                Assert.NotEqual(Vector3.Zero, _a.localPosition);
                // By 1.02 s the shake is over and the second picture is switched on; its growth of
                // 0.5 s brings the total to 1.5 s.
                Host.Advance(0.52);
                Assert.True(_b.Node.ActiveSelf);
                Assert.Equal(Vector3.Zero, _a.localPosition);
                break;
            case "pop in":
                MaskStoryAnswerTool.ChoosePictureShow(_a, Complete);
                Assert.Equal(new Vector3(0, 0, 1), _a.localScale);
                break;
            case "unroll":
                MaskStoryAnswerTool.QuestionFreamShow(_a, Complete);
                Host.Advance(0.5);
                Assert.Equal((1, 1), (_a.localScale.y, _a.localScale.z));
                // The width is checked as a range, so the test does not depend on the exact course
                // of the motion.
                Assert.InRange(_a.localScale.x, 0.05f, 0.95f);
                break;
        }

        Host.Advance(seconds + 0.05);
        if (motion.EndsWith("silent"))
            Assert.Equal(-1, done);
        else
            Assert.InRange(done, seconds - 1.01 / 60, seconds + (seconds == 0 ? 2.01 : 1.01) / 60);

        if (motion.StartsWith("flip"))
            Assert.True(Quaternion.Angle(_a.localRotation, EdgeOn) < 0.1f && Quaternion.Angle(_b.localRotation, Quaternion.Identity) < 0.1f);
        else if (motion.StartsWith("shake"))
            Assert.Equal(Vector3.One, _b.localScale);
        else
            Assert.Equal(Vector3.One, _a.localScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_story_listener_switches_its_node_off_only_when_another_listener_hears(bool another, bool staysOn)
    {
        // With a second listener present the story's node goes off; alone it stays on, so one
        // listener is left either way.
        if (another)
            new SceneNode("home listener").AddComponent<AudioListener>();

        var story = Made<AudioListener>(listener => listener.Node.AddComponent<MaskAudioListence>(), "story listener");
        Host.Step(2);
        Assert.Equal(staysOn, story.Node.ActiveSelf);
    }
}
