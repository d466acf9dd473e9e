/*
 * Follows a stamp of drawn content from a multisampled texture to its copy, and checks when two
 * stamps may be taken as the same content. The tests draw by clearing to a colour, vouch for the
 * result, copy it, and then compare the voucher with a snapshot taken earlier. Pixels are read
 * back as well, and a recording device counts resolves, so a voucher that matches must also stand
 * for the right colour and spare the work.
 */
namespace Lumwick.Platform.Tests;

/// <summary>
/// What a texture is vouched to hold passes on to the copy that waits for its samples, and to the voucher of a texture kept as
/// it stands, for as long as nothing else could have changed either.
/// </summary>
public sealed class PassedOnVoucherTests : Stage
{
    private const int Side = 8;
    private static readonly RenderTextureDescriptor Copied = new(Side, Side, TextureFormat.Rgba8);

    private readonly RenderTexture _samples = new(new RenderTextureDescriptor(Side, Side) { Samples = 4 });
    private readonly DrawStamp _drawn = new();

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("the source drawn into again", true)]
    [InlineData("the source giving up its memory", true)]
    [InlineData("the source not vouched for", false)]
    [InlineData("the copy handed out again before its samples came", false)]
    [InlineData("a clear of the copy", false)]
    public void The_copy_of_vouched_samples_is_vouched_for_until_it_is_changed(string after, bool holds)
    {
        // Four samples per pixel mean that the copy needs a resolve, which may wait until the copy
        // is read.
        Draw(_samples, Color.Red);
        if (after != "the source not vouched for")
        {
            _drawn.Add(1);
            _samples.Vouch(_drawn);
        }

        // Made on the device first: a texture made there later holds nothing of what was vouched for.
        var copy = RenderTexture.GetTemporary(Copied);
        Draw(copy, Color.Black);
        Copy(_samples, copy);

        // A snapshot is compared, not the voucher object itself, so that a later change to that
        // object cannot make it match itself.
        var vouched = copy.Voucher is { } voucher ? Copy(voucher) : null;
        switch (after)
        {
            case "the source drawn into again":
                Draw(_samples, Color.Green);
                break;
            case "the source giving up its memory":
                _samples.Release();
                break;
            case "the copy handed out again before its samples came":
                RenderTexture.ReleaseTemporary(copy);
                // The same descriptor has to bring back the same texture, or the case would test a
                // fresh one. Its new user must not inherit the voucher of the earlier contents.
                Assert.Same(copy, RenderTexture.GetTemporary(Copied));
                break;
            case "a clear of the copy":
                Draw(copy, Color.Blue);
                break;
        }

        // A missing voucher, either after the copy or now, counts as not holding; Matches is asked
        // only when both exist.
        Assert.Equal(holds, vouched is not null && copy.Voucher is { } now && now.Matches(vouched));
        if (holds)
        {
            // The source may be green or without memory by now, so red shows that the copy got its
            // samples before they were lost.
            Assert.Equal(Color.Red, copy.ReadBack().GetPixel(4, 4));
        }
    }

    [Fact]
    public void Copying_vouched_samples_again_into_a_copy_that_holds_them_resolves_nothing()
    {
        var device = RecordingDevice.Attach();
        Draw(_samples, Color.Red);
        _drawn.Add(1);
        _samples.Vouch(_drawn);
        var copy = new RenderTexture(Copied);
        Draw(copy, Color.Black);
        Copy(_samples, copy);
        Assert.Equal(Color.Red, copy.ReadBack().GetPixel(4, 4));
        // The resolve is counted after the read back, since a copy that waits for its samples may
        // not have resolved before it.
        Assert.Single(device.Calls, call => call.StartsWith("resolve", StringComparison.Ordinal));

        device.ClearCalls();
        Copy(_samples, copy);
        Assert.Equal(Color.Red, copy.ReadBack().GetPixel(4, 4));
        Assert.DoesNotContain(device.Calls, call => call.StartsWith("resolve", StringComparison.Ordinal));

        Draw(_samples, Color.Green);
        // Another value in the stamp marks new content, so the copy's voucher no longer matches
        // and one more resolve is due.
        _drawn.Add(2);
        _samples.Vouch(_drawn);
        device.ClearCalls();
        Copy(_samples, copy);
        Assert.Equal(Color.Green, copy.ReadBack().GetPixel(4, 4));
        Assert.Single(device.Calls, call => call.StartsWith("resolve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_texture_kept_as_it_stands_matches_itself_until_it_is_drawn_into()
    {
        var kept = new RenderTexture(Copied);
        Draw(kept, Color.Red);
        kept.VouchAsItStands();
        var first = Copy(kept.Voucher!);
        // Vouching twice with no draw between must give an equal stamp, or unchanged textures
        // would look new each time.
        kept.VouchAsItStands();
        Assert.True(kept.Voucher!.Matches(first));

        Draw(kept, Color.Red);
        Assert.Null(kept.Voucher);
        kept.VouchAsItStands();
        Assert.False(kept.Voucher!.Matches(first), "The same colour drawn again is another content.");
        Assert.False(new RenderTexture(Copied).Voucher is not null, "A texture that nobody vouched for has no voucher.");
    }

    [Fact]
    public void Vouched_draws_keep_their_voucher_while_they_match_and_give_none_that_matches_when_uncertain()
    {
        var draws = new VouchedDraws();
        var first = Copy(Drawn(draws, 1));
        Assert.True(Drawn(draws, 1).Matches(first));
        Assert.False(Drawn(draws, 2).Matches(first));
        var second = Copy(Drawn(draws, 2));
        Assert.True(Drawn(draws, 2).Matches(second));

        // Uncertain draws break the chain: the stamp that follows must differ from the second one,
        // although the value 2 is added again.
        draws.Begin().MarkUncertain();
        Assert.True(draws.Finish().IsUncertain);
        Assert.False(Drawn(draws, 2).Matches(second), "After uncertain draws, the same draws are vouched for anew.");

        var third = Copy(Drawn(draws, 2));
        draws.Forget();
        Assert.False(Drawn(draws, 2).Matches(third), "After the draws were forgotten, they are vouched for anew.");
    }

    /// <summary>
    /// Begin and Finish enclose one round of draws; the value stands in for what was drawn. Callers
    /// that need the stamp after a later round keep a Copy of it.
    /// </summary>
    private static DrawStamp Drawn(VouchedDraws draws, int value)
    {
        draws.Begin().Add(value);
        return draws.Finish();
    }

    private static DrawStamp Copy(DrawStamp stamp)
    {
        var copy = new DrawStamp();
        copy.CopyFrom(stamp);
        return copy;
    }

    private static void Copy(RenderTexture source, RenderTexture target)
    {
        using var commands = new CommandList();
        commands.CopyTexture(source, target);
        Graphics.Execute(commands);
    }

    private static void Draw(RenderTexture target, Color color)
    {
        using var commands = new CommandList();
        commands.SetRenderTarget(target);
        commands.ClearTarget(ClearFlags.Color, color);
        Graphics.Execute(commands);
    }
}
