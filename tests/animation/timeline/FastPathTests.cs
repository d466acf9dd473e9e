using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumwick.Orvu.Timeline;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// Fast paths that a field layout or a struct's size decides are taken, and give what the general path gives. They run in
/// the release build too, whose compiler lays out and folds them as the player's does.
/// </summary>
[Trait("Build", "Release")]
public sealed class FastPathTests
{
    [Fact]
    public void A_transform_tween_reads_its_four_flags_at_once_as_they_read_one_by_one()
    {
        Assert.True(TransformTweenBehaviour.FlagsSideBySide, "The channel flags and HasStart no longer lie side by side.");
        for (var flags = 0; flags < 16; flags++)
        {
            var tween = new TransformTweenBehaviour
            {
                tweenScale = (flags & 1) != 0,
                tweenPosition = (flags & 2) != 0,
                tweenRotation = (flags & 4) != 0,
                HasStart = (flags & 8) != 0,
            };
            Assert.Equal(tween.FlagsSayPositionOnlyOneByOne(), tween.FlagsSayPositionOnly());
        }
    }

    [Fact]
    public void Two_step_starts_are_the_same_only_when_every_bit_is()
    {
        Assert.True(StepStart.FillsTwoBlocks, "A step's start no longer fills the two blocks that compare it.");
        var start = new StepStart
        {
            Timing = new() { Playhead = 1.5, Written = 1.5, Speed = 1, Length = 3, BindingsVersion = 4, IsPlaying = true },
            BoundVersion = 4,
            Layout = 7,
            Running = true,
        };
        var copy = start;
        Assert.True(StepStart.Same(ref start, ref copy));
        EachBitFlipped(start, (ref StepStart other) =>
        {
            Assert.False(StepStart.Bytes(in start).SequenceEqual(StepStart.Bytes(in other)));
            Assert.False(StepStart.Same(ref start, ref other));
        });
    }

    [Fact]
    public void Two_tween_timings_are_the_same_only_when_every_bit_is()
    {
        Assert.True(TweenTiming.FillsOneBlock, "A tween's timing no longer fills the block that compares it.");
        var timing = new TweenTiming(0.25f, 2, 3, TweenLoop.Yoyo);
        Assert.True(TweenTiming.Same(timing, timing with { }));
        EachBitFlipped(timing, (ref TweenTiming other) => Assert.False(TweenTiming.Same(timing, other)));

        // Equal numbers of other bits.
        var signed = timing with { Delay = 0 };
        Assert.Equal(signed, signed with { Delay = -0f });
        Assert.False(TweenTiming.Same(signed, signed with { Delay = -0f }));
    }

    private delegate void Check<T>(ref T value);

    /// <summary>Checks a copy of the value with each of its bits flipped in turn, padding included.</summary>
    private static void EachBitFlipped<T>(T value, Check<T> check)
        where T : unmanaged
    {
        for (var at = 0; at < Unsafe.SizeOf<T>(); at++)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                var other = value;
                MemoryMarshal.AsBytes(new Span<T>(ref other))[at] ^= (byte)(1 << bit);
                check(ref other);
            }
        }
    }
}
