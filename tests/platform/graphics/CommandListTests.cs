/*
 * Records drawing commands into a list, executes it and checks the pixels or the shader globals
 * that result. Most tests use the shared _commands and an 8 by 8 _target. Executing does not empty
 * a list, so some tests run the same one twice on purpose, while those that record in a loop call
 * Clear after each run. The cases cover viewports, buffer limits, copying at record time, camera
 * properties, temporaries, several targets, blits from the screen and missing targets.
 */
namespace Lumwick.Platform.Tests;

public sealed class CommandListTests : Stage
{
    private static readonly PropertyId Scratch = "_Scratch";

    private readonly CommandList _commands = new() { Name = "test" };
    private readonly RenderTexture _target = new(8, 8);

    [Fact]
    public void A_clear_touches_only_the_viewport_and_a_bind_resets_that()
    {
        // This one-pixel viewport must be dropped by the bind that follows; if it stayed, the red
        // clear would not reach pixel (3, 7).
        _commands.SetViewport(new Rect(0, 0, 1, 1));
        _commands.SetRenderTarget(_target);
        _commands.ClearTarget(ClearFlags.Color, Color.Red);
        // Covers columns 4 to 7, so column 3 keeps the red and column 4 is the first green one.
        _commands.SetViewport(new Rect(4, 0, 4, 8));
        _commands.ClearTarget(ClearFlags.Color, Color.Green);
        Graphics.Execute(_commands);

        var picture = _target.ReadBack();
        picture.ShouldShow(3, 7, Color.Red);
        picture.ShouldShow(4, 7, Color.Green);
    }

    [Fact]
    public void A_constant_buffer_beyond_the_uniform_block_limit_is_refused_with_its_block_named()
    {
        // The elements are 16 bytes, so this buffer holds exactly 65,536 bytes and the next one
        // 65,552. The structured buffer is far larger still but is accepted, since the limit is
        // for constant buffers.
        using var fits = new GraphicsBuffer(GraphicsBuffer.MaxConstantBytes / 16, 16);
        using var over = new GraphicsBuffer(GraphicsBuffer.MaxConstantBytes / 16 + 1, 16);
        using var storage = new GraphicsBuffer(GraphicsBufferTarget.Structured, GraphicsBuffer.MaxConstantBytes, 16);
        var commands = new CommandList();
        commands.SetGlobalBuffer("_Fits", fits);
        commands.SetGlobalBuffer("_Storage", storage);

        // The limit applies both when a list records the buffer and when it is set on the globals
        // directly.
        var recorded = Assert.Throws<ArgumentException>(() => commands.SetGlobalBuffer("_Lights", over)).Message;
        var set = Assert.Throws<ArgumentException>(() => Shader.Globals.SetBuffer("_Lights", over)).Message;
        Assert.All(new[] { recorded, set }, message => Assert.Contains("\"_Lights\" holds 65552 bytes", message, StringComparison.Ordinal));
        Assert.Contains("at most 65536", recorded, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_is_copied_when_it_is_recorded()
    {
        var (block, numbers) = (new PropertyBlock(), new[] { 1f, 2f });
        block.SetColor("_Color", Color.Green);
        _commands.SetRenderTarget(_target);
        _commands.ClearTarget(ClearFlags.All);
        _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, Unlit(Color.Red), properties: block);
        _commands.SetGlobalArray<float>("_Numbers", numbers);
        // Both sources change after recording but before execution, so a list that kept references
        // would draw blue and set 9.
        block.SetColor("_Color", Color.Blue);
        numbers[0] = 9;
        Graphics.Execute(_commands);

        _target.ReadBack().ShouldShow(4, 4, Color.Green);
        Assert.Equal([1f, 2f], Shader.Globals.GetArray<float>("_Numbers"));
    }

    [Fact]
    public void The_same_view_and_projection_in_a_smaller_viewport_tell_shaders_the_smaller_size()
    {
        var sizes = new List<Vector4>();
        // The matrices stay the same and only the size changes, so the size alone must cause an
        // update, also on the way back. The last two numbers are 1 + 1/width and 1 + 1/height: 4
        // by 2 gives 1.25 and 1.5.
        foreach (var viewport in new Rect?[] { null, new Rect(0, 0, 4, 2), null })
        {
            _commands.SetRenderTarget(_target);
            if (viewport is { } area)
                _commands.SetViewport(area);

            _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
            Graphics.Execute(_commands);
            _commands.Clear();
            sizes.Add(Shader.Globals.GetVector("_ScreenParams"));
        }

        Assert.Equal([new(8, 8, 1.125f, 1.125f), new(4, 2, 1.25f, 1.5f), new(8, 8, 1.125f, 1.125f)], sizes);
    }

    [Fact]
    public void Views_that_take_turns_under_one_projection_and_size_each_draw_with_their_own_matrices()
    {
        var (material, projection) = (Unlit(Color.Red), Matrix4x4.Ortho(0, 8, 0, 8, -1, 1));
        var seen = new List<(Color Left, Color Right)>();
        // The quad is 4 wide around x = 2 and covers 0 to 4; a shift of 4 moves it to 4 to 8.
        // Going back to 0 shows that the first view's matrices are used again and not the
        // second's.
        foreach (var shift in new[] { 0f, 4f, 0f })
        {
            _commands.SetRenderTarget(_target);
            _commands.ClearTarget(ClearFlags.All, Color.Black);
            _commands.SetViewProjection(Matrix4x4.Translate(Vector3.Right * shift), projection);
            _commands.DrawMesh(Primitives.Quad, Matrix4x4.TRS(new Vector3(2, 4), Quaternion.Identity, Vector3.One * 4), material);
            Graphics.Execute(_commands);
            _commands.Clear();
            var picture = _target.ReadBack();
            seen.Add((picture.GetPixel(2, 4), picture.GetPixel(6, 4)));
        }

        Assert.Equal([(Color.Red, Color.Black), (Color.Black, Color.Red), (Color.Red, Color.Black)], seen);
    }

    [Fact]
    public void Camera_properties_set_after_the_globals_let_go_of_one_set_it_again_and_leave_the_others_alone()
    {
        _commands.SetRenderTarget(_target);
        _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        Graphics.Execute(_commands);
        var screen = new Vector4(8, 8, 1.125f, 1.125f);
        Assert.Equal(screen, Shader.Globals.GetVector("_ScreenParams"));

        // The value let go of is the one that the next new global takes.
        Shader.Globals.Remove("_ScreenParams");
        Shader.Globals.SetFloat(Scratch, 7);
        // The same list runs again. It has to notice that its property is gone and set it anew,
        // without writing over the 7 that took its place.
        Graphics.Execute(_commands);

        Assert.Equal((screen, 7f), (Shader.Globals.GetVector("_ScreenParams"), Shader.Globals.GetFloat(Scratch)));
    }

    [Fact]
    public void A_temporary_is_its_ids_global_texture_until_the_frame_ends_and_is_then_used_again()
    {
        _commands.GetTemporary(Scratch, new RenderTextureDescriptor(8, 8));
        _commands.Blit(FourColors(), Scratch);
        // Copies the lower right quarter to the upper left, so the pixel checked at (1, 6) comes
        // from (5, 2) of the temporary.
        _commands.CopyTexture(Scratch, _target, new RectInt(4, 0, 4, 4), new Vector2Int(0, 4));
        Graphics.Execute(_commands);
        var first = Shader.Globals.GetTexture(Scratch);
        _target.ReadBack().ShouldShow(1, 6, Color.Green);

        // Ending the frame takes the global away but keeps the texture for reuse, so the second
        // run gets the same one. After 30 frames without use it is destroyed.
        Host.Step();
        Assert.Null(Shader.Globals.GetTexture(Scratch));
        Graphics.Execute(_commands);
        Assert.Same(first, Shader.Globals.GetTexture(Scratch));
        Host.Step(30);
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void Several_targets_are_drawn_at_once_and_floats_keep_their_range()
    {
        // A half-float format can hold -2 and 8, which a target limited to 0 to 1 would clamp.
        var wide = new RenderTexture(new RenderTextureDescriptor(8, 8, TextureFormat.RgbaHalf));
        var material = Custom("""
            #fragment
            layout(location = 1) out vec4 second;
            void main() { outColor = vec4(1, 0, 0, 1); second = vec4(-2, 8, 0, 1); }
            """);
        // The order sets the shader's output locations: outColor goes to _target and second, at
        // location 1, to wide.
        _commands.SetRenderTargets([_target, wide], RenderTargetId.None);
        _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, material);
        Graphics.Execute(_commands);

        _target.ReadBack().ShouldShow(4, 4, Color.Red);
        // Reading back as floats keeps the values outside 0 to 1 for the comparison.
        Graphics.ReadPixels(wide, format: TextureFormat.RgbaFloat).ShouldShow(4, 4, new Color(-2, 8, 0));
    }

    [Fact]
    public void The_screen_can_be_the_source_of_a_blit()
    {
        AddSprite(Color.Yellow);
        // A frame has to be drawn first, so that the screen holds the sprite when the blit reads
        // it.
        Host.Step();
        Graphics.Blit(RenderTargetId.CameraTarget, _target);
        _target.ReadBack().ShouldShow(4, 4, Color.Yellow);
    }

    [Fact]
    public void A_missing_target_is_named_and_the_rest_of_the_list_runs()
    {
        // Nothing has created a texture for this id, so the bind fails when the list is executed;
        // the failure is reported by name and the blit after it still turns the target white.
        _commands.SetRenderTarget(Scratch);
        _commands.Blit(Texture2D.White, _target);
        Graphics.Execute(_commands);
        Assert.Contains("_Scratch", TakeFailure());
        _target.ReadBack().ShouldShow(0, 0, Color.White);
    }
}
