/*
 * Checks graphics state that can be observed without a screen: recorded device calls, global
 * settings per pipeline type, the colour space, and the bounds of a buffer. A test starts a
 * HeadlessHost before it touches Graphics and disposes it at the end, because the settings it
 * changes are static and live as long as the engine runs. The nested Settings and OtherPipeline
 * exist only to give the settings lookup something to store and a second pipeline type to ask for.
 */
namespace Lumwick.Platform.Tests;

/// <summary>Settings and records that need no screen.</summary>
public sealed class DeviceSettingsTests
{
    [Fact]
    public void The_recording_device_writes_down_binds_clears_and_samples_by_name()
    {
        using var host = new HeadlessHost();
        var recorder = RecordingDevice.Attach();
        var target = new RenderTexture(new RenderTextureDescriptor(4, 4)) { Name = "canvas" };
        using var commands = CommandList.Rent("recorded");
        commands.BeginSample("paint");
        commands.SetRenderTarget(target);
        commands.ClearTarget(ClearFlags.Color, Color.Red);
        commands.EndSample("paint");
        Graphics.Execute(commands);

        // Calls recorded before the first sample, such as those from start-up, are skipped, and
        // Take(4) ignores whatever follows the sample's end.
        var calls = recorder.Calls.SkipWhile(call => !call.StartsWith("begin", StringComparison.Ordinal)).Take(4);
        Assert.Equal(["begin paint", "bind canvas depth none", "clear Color", "end"], calls);
        Assert.False(Graphics.SupportsComputeShaders);
        Assert.True(Graphics.SupportsImageEffects);
    }

    [Fact]
    public void Global_settings_belong_to_a_pipeline_type_and_the_colour_space_resets_when_the_engine_stops()
    {
        using (var host = new HeadlessHost())
        {
            var settings = new Settings();
            Graphics.SetGlobalSettings<DefaultPipeline>(settings);
            Graphics.ColorSpace = ColorSpace.Linear;
            Assert.Same(settings, Graphics.GetGlobalSettings<DefaultPipeline, Settings>());
            // Settings stored for one pipeline type must not answer for another.
            Assert.Null(Graphics.GetGlobalSettings(typeof(OtherPipeline)));
            Assert.Throws<ArgumentException>(() => Graphics.SetGlobalSettings(typeof(string), settings));
            // Nothing clears the entry by hand: a destroyed object alone must make the lookup give
            // null.
            settings.DestroyNow();
            Assert.Null(Graphics.GetGlobalSettings(typeof(DefaultPipeline)));
            // Left in place on purpose as the first host goes, so that the null under the next
            // host shows the reset.
            Graphics.SetGlobalSettings<OtherPipeline>(new Settings());
        }

        using var next = new HeadlessHost();
        Assert.Equal(ColorSpace.Gamma, Graphics.ColorSpace);
        Assert.Null(Graphics.GetGlobalSettings(typeof(OtherPipeline)));
    }

    [Fact]
    public void A_buffer_refuses_more_data_than_it_holds_and_keeps_what_it_had()
    {
        using var host = new HeadlessHost();
        using var tints = new GraphicsBuffer(GraphicsBufferTarget.Structured, 2, 16);
        tints.SetData<Color>([Color.Red]);
        // Three colours of 16 bytes are 48 bytes, but the buffer holds 2 x 16 = 32.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => tints.SetData<Color>([Color.Blue, Color.Blue, Color.Blue]));
        Assert.Contains("Structured buffer of 2 elements of 16 bytes cannot take 48 bytes", error.Message);
        Span<Color> held = stackalloc Color[1];
        tints.GetData(held);
        Assert.Equal(Color.Red, held[0]);
    }

    private sealed class Settings : RenderPipelineGlobalSettings;

    private sealed class OtherPipeline : RenderPipeline
    {
        public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
        {
        }
    }
}
