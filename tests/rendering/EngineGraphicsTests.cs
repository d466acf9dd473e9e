/*
 * Checks which calls on EngineGraphics add commands and which are dropped as redundant, then how
 * it keeps shader keywords and pooled buffers. Recorded measures a call by the change in
 * PendingCommands. The graphics remembers what is bound, so within a test each expected count
 * depends on the calls before it, and reordering them changes the result.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>The graphics without a render context, counting what it records.</summary>
public sealed class EngineGraphicsTests : IDisposable
{
    /// <summary>
    /// A and B are named by property id alone; no texture is created for them, because the tests
    /// look at recorded commands and not at pixels.
    /// </summary>
    private static readonly RenderTargetId A = new PropertyId(PropertyId.Of("_TestA"));
    private static readonly RenderTargetId B = new PropertyId(PropertyId.Of("_TestB"));
    private static readonly RenderBufferLoadAction Load = RenderBufferLoadAction.Load;
    private static readonly RenderBufferStoreAction Store = RenderBufferStoreAction.Store;

    private readonly HeadlessHost _host = new();
    private readonly EngineGraphics _graphics = new();

    /// <summary>
    /// Disposal runs in reverse of creation, so the graphics goes while its host still exists.
    /// </summary>
    public void Dispose()
    {
        _graphics.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Returning a difference keeps commands left pending by earlier calls out of the count.
    /// </summary>
    private int Recorded(Action<EngineGraphics> action)
    {
        var before = _graphics.PendingCommands;
        action(_graphics);
        return _graphics.PendingCommands - before;
    }

    [Fact]
    public void A_repeated_bind_records_nothing_even_with_other_load_actions()
    {
        Assert.Equal(1, Recorded(g => g.SetRenderTarget(A, Load, Store, B, Load, Store)));
        // Load actions are not compared when deciding whether a target is already bound, but the
        // next line shows that a changed store action forces a new bind.
        Assert.Equal(0, Recorded(g => g.SetRenderTarget(A, RenderBufferLoadAction.Clear, Store, B, Load, Store)));
        Assert.Equal(1, Recorded(g => g.SetRenderTarget(A, Load, RenderBufferStoreAction.DontCare, B, Load, Store)));
    }

    [Fact]
    public void A_multi_target_bind_refuses_none_and_skips_what_is_bound()
    {
        var loads = new[] { Load, Load };
        var stores = new[] { Store, Store };
        // One None among the colours rejects the whole bind with -1; B is not bound on its own.
        Assert.Equal(-1, _graphics.SetRenderTarget([BuiltinRenderTexture.None, B], loads, stores, B, Load, Store));
        Assert.Equal(0, _graphics.PendingCommands);
        Assert.Equal(1, Recorded(g => g.SetRenderTarget([A, B], loads, stores, A, Load, Store)));
        Assert.Equal(0, Recorded(g => g.SetRenderTarget([A, B], loads, stores, A, Load, Store)));
        // The colours are unchanged and only the depth target moves from A to B, which is enough
        // to bind again.
        Assert.Equal(1, Recorded(g => g.SetRenderTarget([A, B], loads, stores, B, Load, Store)));
    }

    [Fact]
    public void A_copy_leaves_its_destination_bound_as_colour_and_depth()
    {
        Assert.Equal(1, Recorded(g => g.Blit(A, B)));
        // This overload takes one target for both colour and depth. Recording nothing proves that
        // Blit updated the remembered binding.
        Assert.Equal(0, Recorded(g => g.SetRenderTarget(B, Load, Store, Load, Store)));

        // Without copy support CopyTexture must take its other route, which has to leave the
        // destination bound just as Blit does.
        GraphicsInfo.Describe(Graphics.Capabilities with { SupportsCopyTexture = false });
        Assert.Equal(1, Recorded(g => g.CopyTexture(B, A)));
        Assert.Equal(0, Recorded(g => g.SetRenderTarget(A, Load, Store, Load, Store)));
    }

    [Fact]
    public void A_clear_of_nothing_records_nothing()
    {
        Assert.Equal(0, Recorded(g => g.ClearRenderTarget(false, false, Color.Red)));
        Assert.Equal(1, Recorded(g => g.ClearRenderTarget(true, false, Color.Red)));
    }

    [Fact]
    public void Keywords_stay_enabled_over_a_reset_until_they_are_cleared()
    {
        _graphics.SetShaderKeyword("TEST_ONE", true);
        _graphics.SetShaderKeyword("TEST_TWO", true);
        _graphics.SetShaderKeyword("TEST_TWO", false);
        // Keyword changes are commands, so Shader.GlobalKeywords is checked only after a submit.
        _graphics.SubmitCommand();
        Assert.Contains("TEST_ONE", Shader.GlobalKeywords);
        _graphics.Reset();
        Assert.Equal(["TEST_ONE"], _graphics.EnabledKeywords);
        Assert.Equal(1, Recorded(g => g.ClearShaderKeywords()));
        _graphics.SubmitCommand();
        Assert.DoesNotContain("TEST_ONE", Shader.GlobalKeywords);
        Assert.Empty(_graphics.EnabledKeywords);
    }

    [Fact]
    public void Pooled_buffers_come_back_latest_first_and_go_after_four_idle_frames()
    {
        var (first, second) = (_graphics.GetTemporaryBuffer(GraphicsBufferTarget.Structured, 4, 16),
            _graphics.GetTemporaryBuffer(GraphicsBufferTarget.Structured, 4, 16));
        _graphics.Submit();
        _graphics.ReleaseTemporaryBuffer(first);
        _graphics.ReleaseTemporaryBuffer(second);
        // Both buffers fit this request and second was released last, so it is returned first.
        Assert.Same(second, _graphics.GetTemporaryBuffer(GraphicsBufferTarget.Structured, 4, 16));
        // The last argument is 32 instead of 16, so first does not fit and stays idle in the pool,
        // where its age is followed below.
        Assert.NotSame(first, _graphics.GetTemporaryBuffer(GraphicsBufferTarget.Structured, 4, 32));

        // Four rounds of step and submit leave first alive; the fifth, after the loop, disposes
        // it.
        for (var frame = 0; frame < 4; frame++)
        {
            _host.Step();
            _graphics.Submit();
            Assert.False(first.IsDisposed, $"frame {frame}");
        }

        _host.Step();
        _graphics.Submit();
        Assert.True(first.IsDisposed);
    }

    [Fact]
    public void Without_a_render_context_culling_and_lists_only_say_why()
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        camera.TryGetCullingParameters(out var parameters);
        Assert.Same(CullingResults.Empty, _graphics.Cull(parameters));
        _graphics.CreateRendererLists([], []);
        // The messages are compared letter for letter and in call order, so a change of wording
        // has to be made on both sides.
        Assert.Equal(
            ["cull is failed,because context is null.", "create render lists is failed. context is null."],
            _host.Failures.Select(failure => failure.Message));
        _host.ClearLog();
    }
}
