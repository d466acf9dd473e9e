/*
 * Checks how engine objects are created on demand, replaced and destroyed. Core.Ensure keeps a
 * material in the caller's reference in step with a shader, Core.Destroy removes an object at the
 * end of the frame, and RequireComponent finds or adds a component. Destruction is deferred, so
 * the tests call _host.Step to finish a frame before they expect an object to be dead.
 */
namespace Tarnel.Tests;

public sealed class EngineObjectUpkeepTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ensure_makes_a_material_of_the_shader_with_the_hide_flags()
    {
        Material? material = null;

        var made = Core.Ensure(ref material, Shader.Unlit, HideFlags.HideAndDontSave);

        Assert.Same(material, made);
        Assert.Same(Shader.Unlit, made!.Shader);
        Assert.Equal(HideFlags.HideAndDontSave, made.HideFlags);
        // The shader still matches, so the same material is returned and only its flags are
        // updated.
        Assert.Same(made, Core.Ensure(ref material, Shader.Unlit, HideFlags.DontSave));
        Assert.Equal(HideFlags.DontSave, made.HideFlags);
    }

    [Fact]
    public void A_material_of_another_shader_is_replaced_once_the_engine_has_destroyed_it()
    {
        Material? material = new Material(Shader.Lit);
        var old = material;

        // A mismatch takes two calls to resolve. This one requests destruction and still returns
        // the old material, which lives until the frame ends; the next call finds it dead and
        // creates the replacement.
        Assert.Same(old, Core.Ensure(ref material, Shader.Unlit, HideFlags.None));
        Assert.True(old.IsAlive());
        _host.Step();

        Assert.False(old.IsAlive());
        var replacement = Core.Ensure(ref material, Shader.Unlit, HideFlags.None);
        Assert.NotSame(old, replacement);
        Assert.Same(Shader.Unlit, replacement!.Shader);
    }

    [Fact]
    public void Without_a_usable_shader_there_is_no_material()
    {
        var broken = Shader.Parse("#shader Broken\n#queue Nowhere\n", "broken.shader");
        // A separate shader is parsed from the Lit source, so destroying it leaves the shared
        // Shader.Lit usable.
        var destroyed = Shader.Parse(ReadLitSource(), "gone.shader");
        destroyed.DestroyNow();
        _host.ClearLog();

        foreach (var shader in new[] { null, broken, destroyed })
        {
            Material? material = null;
            Assert.Null(Core.Ensure(ref material, shader, HideFlags.None));
            Assert.Null(material);
        }

        Assert.False(broken.IsSupported);
        Assert.True(Shader.Lit.IsSupported);
    }

    [Fact]
    public void Destroy_defers_to_the_end_of_the_frame_and_ignores_dead_objects()
    {
        var material = new Material(Shader.Lit);
        Core.Destroy(null);

        Core.Destroy(material);
        Assert.True(material.IsAlive());
        _host.Step();
        Assert.False(material.IsAlive());
        // A second request for an object that is already dead must do nothing, and the empty
        // failure list confirms it after another frame.
        Core.Destroy(material);
        _host.Step();
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Required_components_are_found_or_added_once()
    {
        var node = new SceneNode("holder");

        var added = node.RequireComponent<MeshRenderer>();

        Assert.Same(added, node.RequireComponent<MeshRenderer>());
        // Asking through the transform searches the same node, so no second renderer is added.
        Assert.Same(added, node.Transform.RequireComponent<MeshRenderer>());
        Assert.Single(node.GetComponents<MeshRenderer>());
    }

    private static string ReadLitSource()
    {
        using var stream = typeof(Shader).Assembly.GetManifestResourceStream("Lit.shader")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
