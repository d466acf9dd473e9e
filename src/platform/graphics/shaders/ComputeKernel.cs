namespace Lumwick.Platform;

/// <summary>One kernel of a compute shader. Each combination of its keywords is compiled when it is first dispatched.</summary>
internal sealed class ComputeKernel(ComputeShader shader, PassSource source)
{
    private readonly Dictionary<ulong, Resident<ShaderVariant>> _variants = [];
    private readonly HashSet<ulong> _failed = [];

    public string Name => source.Name;

    /// <summary>The textures and buffers of this kernel alone.</summary>
    public PropertyBlock Values { get; } = new();

    /// <summary>The variant for the shader's and the global keywords; null, logged once, when it does not compile.</summary>
    public ShaderVariant? GetVariant(HashSet<string> keywords)
    {
        var enabled = 0UL;
        for (var i = 0; i < source.Keywords.Count; i++)
        {
            var keyword = source.Keywords[i];
            enabled |= keywords.Contains(keyword) || Shader.GlobalKeywords.Contains(keyword) ? 1UL << i : 0;
        }

        if (_variants.GetValueOrDefault(enabled).Current is { } variant)
        {
            return variant;
        }

        if (_failed.Contains(enabled))
        {
            return null;
        }

        try
        {
            _variants[enabled] = new(variant = new ShaderVariant(Compile(enabled)));
            return variant;
        }
        catch (ShaderCompileException error)
        {
            _failed.Add(enabled);
            var lines = Assemble(enabled);
            var line = error.Line >= 1 && error.Line <= lines.Length ? lines[error.Line - 1] : source.Start;
            EngineLog.Error($"{line.Place}: {error.Message} (compute shader '{shader.Name}', kernel {Name})", shader);
            return null;
        }
    }

    /// <summary>Whether the kernel compiles on this device without its keywords.</summary>
    public bool CompilesOnDevice()
    {
        try
        {
            Compile(0).Dispose();
            return true;
        }
        catch (ShaderCompileException)
        {
            return false;
        }
    }

    public void ReleaseVariants()
    {
        foreach (var variant in _variants.Values)
        {
            variant.Release();
        }

        _variants.Clear();
        _failed.Clear();
    }

    private IDeviceProgram Compile(ulong enabled)
    {
        var program = Graphics.Device.CreateComputeProgram(ShaderPass.TextOf(Assemble(enabled)));
        program.SetLabel(Name);
        return program;
    }

    private SourceLine[] Assemble(ulong enabled) => ShaderPass.Assemble(
        source.Start,
        source.Fragment,
        ["COMPUTE", $"KERNEL_{Name}", .. source.Keywords.Where((_, bit) => (enabled >> bit & 1) != 0)]);
}
