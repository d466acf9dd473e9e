namespace Lumwick.Platform;

/// <summary>
/// A compute file: kernels in <c>#kernel Name</c> sections, numbered in the order of declaration, and keyword variants as a
/// shader has them. Numbers, vectors and matrices apply to all kernels; textures and buffers to one.
/// </summary>
public sealed class ComputeShader : EngineObject
{
    public const string FileExtension = ".compute";

    private const int MaxGroups = 65535;

    private static readonly List<ComputeShader> Loaded = [];

    private readonly ComputeKernel[] _kernels;
    private readonly HashSet<string> _keywords = [];
    private readonly bool _isValid;
    private (IGraphicsDevice Device, bool Supported)? _support;

    static ComputeShader() => Engine.Stopped += Loaded.Clear;

    private ComputeShader(string text, string file, Func<string, string?>? readInclude)
    {
        var parser = new ShaderParser(include => readInclude?.Invoke(include) ?? Shader.ReadBuiltInFile(include));
        try
        {
            parser.Parse(file, text);
            _kernels = [.. parser.Passes.Where(pass => pass.Name.Length > 0).Select(pass => new ComputeKernel(this, pass))];
            _isValid = true;
        }
        catch (InvalidDataException error)
        {
            EngineLog.Error(error.Message, this);
            _kernels = [];
        }

        Name = parser.Name ?? Path.GetFileNameWithoutExtension(file);
    }

    public int KernelCount => _kernels.Length;

    /// <summary>Whether every kernel compiles on this device, asked once a device; never where compute does not run.</summary>
    public bool IsSupported
    {
        get
        {
            if (!_isValid || !Graphics.SupportsComputeShaders)
            {
                return false;
            }

            if (_support is not { } known || known.Device != Graphics.Device)
            {
                _support = known = (Graphics.Device, _kernels.All(kernel => kernel.CompilesOnDevice()));
            }

            return known.Supported;
        }
    }

    /// <summary>The numbers, vectors and matrices of all kernels.</summary>
    internal PropertyBlock Values { get; } = new();

    /// <summary>
    /// Reads a compute file and makes it known under its name until it is destroyed. Faults are logged with file and line.
    /// </summary>
    /// <param name="readInclude">Gives the text of an included file, or null to look among the built-in ones.</param>
    public static ComputeShader Parse(string text, string file, Func<string, string?>? readInclude = null)
    {
        var shader = new ComputeShader(text, file, readInclude);
        Loaded.Add(shader);
        return shader;
    }

    /// <summary>The compute shader that was loaded last under that name.</summary>
    public static ComputeShader? Find(string name) => Loaded.FindLast(shader => shader.Name == name);

    /// <exception cref="ArgumentException">The shader has no kernel of that name.</exception>
    public int FindKernel(string name)
    {
        var kernel = Array.FindIndex(_kernels, kernel => kernel.Name == name);
        return kernel >= 0
            ? kernel
            : throw new ArgumentException($"Compute shader '{Name}' has no kernel '{name}'.", nameof(name));
    }

    public bool HasKernel(string name) => Array.Exists(_kernels, kernel => kernel.Name == name);

    public string GetKernelName(int kernel) => Kernel(kernel).Name;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetInt(PropertyId property, int value) => Values.SetInt(property, value);

    public void SetFloat(PropertyId property, float value) => Values.SetFloat(property, value);

    public void SetVector(PropertyId property, Vector4 value) => Values.SetVector(property, value);

    public void SetMatrix(PropertyId property, in Matrix4x4 value) => Values.SetMatrix(property, value);

    /// <summary>Sets an array of floats, or of values made of floats: vectors, colours, matrices.</summary>
    public void SetArray<T>(PropertyId property, ReadOnlySpan<T> values)
        where T : unmanaged => Values.SetArray(property, values);

    /// <summary>
    /// Gives one kernel a texture: an image, at that mipmap level,
    /// where the kernel declares an image of the name, else a sampler.
    /// </summary>
    public void SetTexture(int kernel, PropertyId property, Texture texture, int mipLevel = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegative(mipLevel);
        Kernel(kernel).Values.Edit(property).Set([], integer: mipLevel, texture: texture);
    }

    /// <summary>Feeds a storage or uniform block of one kernel.</summary>
    public void SetBuffer(int kernel, PropertyId property, GraphicsBuffer? buffer) =>
        Kernel(kernel).Values.SetBuffer(property, buffer);

    /// <summary>Runs a kernel now, in groups of the size it declares. Without compute on the device nothing happens.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ) =>
        Graphics.Gpu.Dispatch(this, kernel, groupsX, groupsY, groupsZ);

    internal void Run(IGraphicsDevice device, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var chosen = Kernel(kernel);
        if (groupsX is < 1 or > MaxGroups || groupsY is < 1 or > MaxGroups || groupsZ is < 1 or > MaxGroups)
        {
            throw new ArgumentOutOfRangeException(
                nameof(groupsX), $"Kernel {chosen.Name} of '{Name}' cannot run {groupsX}x{groupsY}x{groupsZ} groups.");
        }

        if (!device.Capabilities.SupportsCompute || chosen.GetVariant(_keywords) is not { } variant)
        {
            return;
        }

        variant.Feed(new KernelValues(chosen.Values, Values));
        device.Dispatch(variant.Program, groupsX, groupsY, groupsZ);
    }

    protected override void OnDestroyed()
    {
        Loaded.Remove(this);
        foreach (var kernel in _kernels)
        {
            kernel.ReleaseVariants();
        }
    }

    private ComputeKernel Kernel(int kernel) => (uint)kernel < (uint)_kernels.Length
        ? _kernels[kernel]
        : throw new ArgumentOutOfRangeException(
            nameof(kernel), $"Compute shader '{Name}' has {_kernels.Length} kernels, not {kernel}.");

    /// <summary>The kernel's own values, then the shader's, then the globals.</summary>
    private readonly struct KernelValues(PropertyBlock kernel, PropertyBlock shader) : IPropertySource
    {
        public PropertyValue? Find(PropertyId property) =>
            kernel.Find(property) ?? shader.Find(property) ?? Shader.Globals.Find(property);
    }
}
