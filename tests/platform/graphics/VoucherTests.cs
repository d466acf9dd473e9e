/*
 * The constructor clears a target and vouches for it with a stamp, and xUnit repeats that for each
 * row of the theory. The row then does one thing to the target, and the test asks whether the
 * voucher still matches the stamp.
 */
namespace Lumwick.Platform.Tests;

/// <summary>A render texture vouches for what it holds only until something else could have changed it.</summary>
public sealed class VoucherTests : Stage
{
    private readonly RenderTexture _target = new(new RenderTextureDescriptor(8, 8));
    private readonly DrawStamp _stamp = new();

    public VoucherTests()
    {
        using var commands = new CommandList();
        commands.SetRenderTarget(_target);
        commands.ClearTarget(ClearFlags.Color, Color.Red);
        Graphics.Execute(commands);
        _stamp.Add(1);
        // Has to follow Execute, since the clear would end a voucher given earlier.
        _target.Vouch(_stamp);
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a clear", false)]
    [InlineData("a copy into it", false)]
    [InlineData("giving up its memory", false)]
    [InlineData("a new device, where it is made again", false)]
    public void The_voucher_holds_until_the_texture_is_drawn_into_or_lost(string after, bool holds)
    {
        using var commands = new CommandList();
        switch (after)
        {
            case "a clear":
                commands.SetRenderTarget(_target);
                commands.ClearTarget(ClearFlags.Color, Color.Green);
                break;
            case "a copy into it":
                commands.CopyTexture(new RenderTexture(8, 8), _target);
                break;
            case "giving up its memory":
                _target.Release();
                break;
            case "a new device, where it is made again":
                RecordingDevice.Attach();
                // Reading back makes the texture again on the new device, and the old voucher must
                // not carry over to it.
                _ = _target.ReadBack();
                break;
        }

        // For "nothing" the list is empty, so running it must leave the voucher intact.
        Graphics.Execute(commands);
        Assert.Equal(holds, _target.Voucher is { } voucher && voucher.Matches(_stamp));
    }
}
