/*
 * Compiles and links a GL program, then lists what it can be fed as inputs that callers address by
 * their position in Inputs. The constructor adds the stages, links, and only then searches for
 * uniforms, uniform blocks and storage blocks, giving samplers, images and blocks their units or
 * binding points. The Set methods look up the slot at the same position and act on it. Floats and
 * integers are remembered, so that an unchanged value costs no driver call.
 */
using System.Text.RegularExpressions;
using Silk.NET.OpenGL;

namespace Orvu.Desktop;

internal sealed partial class GlProgram : IDeviceProgram
{
    /// <summary>
    /// Room for a block's name in the queries of FindBlocks and FindStorageBlocks; GL cuts a longer
    /// name to fit.
    /// </summary>
    private const uint MaxNameLength = 256;

    private readonly GL _gl;
    private readonly uint _handle;
    private readonly List<ShaderInput> _inputs = [];
    /// <summary>
    /// Runs parallel to _inputs and _integers: Add appends to the three together, and an input's
    /// number indexes them alike.
    /// </summary>
    private readonly List<Slot> _slots = [];

    // The integer last sent to each input that takes one; null before the first.
    private readonly List<int?> _integers = [];

    public GlProgram(GL gl, string vertexSource, string fragmentSource)
        : this(gl, (ShaderStage.Vertex, vertexSource), (ShaderStage.Fragment, fragmentSource))
    {
    }

    public GlProgram(GL gl, string computeSource)
        : this(gl, (ShaderStage.Compute, computeSource))
    {
    }

    private GlProgram(GL gl, params ReadOnlySpan<(ShaderStage Stage, string Source)> stages)
    {
        (_gl, _handle) = (gl, gl.CreateProgram());
        try
        {
            foreach (var (stage, source) in stages)
            {
                AddStage(stage, source);
            }

            // Uniforms and blocks can be queried only from a linked program. A link error is
            // reported under the last stage given: the fragment stage when drawing, the compute
            // stage otherwise.
            Link(stages[^1].Stage);
            FindUniforms();
            FindBlocks();
            FindStorageBlocks();
        }
        catch
        {
            // A constructor that throws leaves the caller no object to dispose, so the program is
            // deleted here.
            Dispose();
            throw;
        }
    }

    public IReadOnlyList<ShaderInput> Inputs => _inputs;

    public void Use() => _gl.UseProgram(_handle);

    /// <summary>
    /// Fits the values to the size of the uniform: surplus floats are dropped and missing ones
    /// become zero, so 1, 2, 3 for a vec4 is sent as 1, 2, 3, 0.
    /// </summary>
    public void SetFloats(int input, ReadOnlySpan<float> values)
    {
        var (location, type, current) = _slots[input];
        values = values[..Math.Min(values.Length, current.Length)];
        var rest = current.AsSpan(values.Length);
        // The remembered floats start as zeros, which is what linking gives a uniform without an
        // initializer, so a first write of zeros is skipped too. The tail must also be zero
        // already, or a shorter write would leave old values behind.
        if (values.SequenceEqual(current.AsSpan(0, values.Length)) && !rest.ContainsAnyExcept(0))
        {
            return;
        }

        values.CopyTo(current);
        rest.Clear();
        Upload(location, type, current);
    }

    public void SetInteger(int input, int value)
    {
        // Null equals no integer, so the first value is sent even when it is 0.
        if (_integers[input] == value)
        {
            return;
        }

        _integers[input] = value;
        var (location, type, _) = _slots[input];
        // GL rejects a signed upload to an unsigned uniform, so the type kept in the slot picks
        // the overload.
        if (type == UniformType.UnsignedInt)
        {
            _gl.ProgramUniform1(_handle, location, (uint)value);
        }
        else
        {
            _gl.ProgramUniform1(_handle, location, value);
        }
    }

    /// <summary>
    /// For a texture the slot's Location is the unit that FindUniforms assigned, not the uniform's
    /// location.
    /// </summary>
    public void SetTexture(int input, IDeviceTexture texture) => ((GlTexture)texture).Bind(_slots[input].Location);

    /// <summary>
    /// Uniform and storage blocks have separate binding points, so the same number can serve one of
    /// each. A null buffer binds 0, which empties the point.
    /// </summary>
    public void SetBuffer(int input, IDeviceBuffer? buffer) => _gl.BindBufferBase(
        _inputs[input].Kind == ShaderInputKind.StorageBuffer
            ? BufferTargetARB.ShaderStorageBuffer
            : BufferTargetARB.UniformBuffer,
        (uint)_slots[input].Location,
        ((GlBuffer?)buffer)?.Handle ?? 0);

    public void SetImage(int input, IDeviceTexture texture, int mipLevel)
    {
        var image = (GlTexture)texture;
        // The cast to uint turns a negative level into a huge number, so one comparison catches
        // both ends of the range.
        if ((uint)mipLevel >= image.Shape.MipCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(mipLevel),
                $"The image '{_inputs[input].Name}' is given mipmap level {mipLevel} of {image.Shape.MipCount}.");
        }

        // An array, volume or cube is bound with its layers together; otherwise the single picture
        // is bound.
        _gl.BindImageTexture(
            (uint)_slots[input].Location, image.Handle, mipLevel, image.IsLayered, 0, BufferAccessARB.ReadWrite,
            GlEnums.Of(image.Format).Storage);
    }

    public void SetLabel(string label)
    {
        Span<byte> bytes = stackalloc byte[GlText.MaxBytes];
        var length = GlText.Encode(label, bytes);
        _gl.ObjectLabel(ObjectIdentifier.Program, _handle, (uint)length, in bytes[0]);
    }

    public void Dispose() => _gl.DeleteProgram(_handle);

    /// <summary>Drivers start a complaint with "0:12(3):", "0(12) :" or "ERROR: 0:12:".</summary>
    [GeneratedRegex(@"^(ERROR: )?\d+[:(](?<line>\d+)[^:]*:\s*(?!\s*warning)(?<text>.*)", RegexOptions.Multiline)]
    private static partial Regex Complaint();

    /// <summary>
    /// Zero marks a type that isn't fed with floats, and FindUniforms relies on that to tell them
    /// apart. Upload divides by this number, so a type added here needs a case there as well.
    /// </summary>
    private static int FloatsIn(UniformType type) => type switch
    {
        UniformType.Float => 1,
        UniformType.FloatVec2 => 2,
        UniformType.FloatVec3 => 3,
        UniformType.FloatVec4 => 4,
        UniformType.FloatMat4 => 16,
        _ => 0,
    };

    private void AddStage(ShaderStage stage, string source)
    {
        var shader = _gl.CreateShader(stage switch
        {
            ShaderStage.Vertex => ShaderType.VertexShader,
            ShaderStage.Fragment => ShaderType.FragmentShader,
            _ => ShaderType.ComputeShader,
        });

        // The binding passes the length in characters, which would cut off a text with wider ones in its comments.
        _gl.ShaderSource(shader, string.Concat(source.Select(letter => char.IsAscii(letter) ? letter : '?')));
        _gl.CompileShader(shader);
        _gl.AttachShader(_handle, shader);

        // It lives on for as long as the program holds it.
        _gl.DeleteShader(shader);
        // Deleting an attached shader only marks it, so its status and log can still be read. It
        // goes when the program does.
        if (_gl.GetShader(shader, ShaderParameterName.CompileStatus) == 0)
        {
            var log = _gl.GetShaderInfoLog(shader).Trim();
            throw Complaint().Match(log) is { Success: true, Groups: var parts }
                ? new ShaderCompileException(stage, int.Parse(parts["line"].ValueSpan), parts["text"].Value)
                : new ShaderCompileException(stage, 0, log);
        }
    }

    /// <summary>
    /// Multisampled samplers are left out, because FindUniforms lists them as a kind of their own.
    /// </summary>
    private static bool IsSampler(UniformType type) => type is UniformType.Sampler2D or UniformType.Sampler2DShadow
        or UniformType.Sampler2DArray or UniformType.Sampler2DArrayShadow or UniformType.Sampler3D or UniformType.SamplerCube
        or UniformType.UnsignedIntSampler2D or UniformType.UnsignedIntSampler3D;

    private static bool IsImage(UniformType type) => (GLEnum)type is GLEnum.Image2D or GLEnum.Image3D
        or GLEnum.Image2DArray or GLEnum.ImageCube or GLEnum.UnsignedIntImage2D or GLEnum.UnsignedIntImage3D
        or GLEnum.UnsignedIntImage2DArray or GLEnum.IntImage2D or GLEnum.IntImage3D;

    private void Link(ShaderStage lastStage)
    {
        _gl.LinkProgram(_handle);
        if (_gl.GetProgram(_handle, ProgramPropertyARB.LinkStatus) == 0)
        {
            throw new ShaderCompileException(lastStage, 0, _gl.GetProgramInfoLog(_handle).Trim());
        }
    }

    private void FindUniforms()
    {
        // Samplers count up before use and start after the editing unit, so the first gets unit 1
        // and uploads on unit 0 don't disturb it. Images have their own numbering and start at 0.
        var (unit, imageUnit) = (GlTexture.EditingUnit, 0);
        for (var index = 0u; index < _gl.GetProgram(_handle, ProgramPropertyARB.ActiveUniforms); index++)
        {
            var name = _gl.GetActiveUniform(_handle, index, out var length, out var type);
            var location = _gl.GetUniformLocation(_handle, name);
            if (location < 0)
            {
                // A member of a block.
                continue;
            }

            if (FloatsIn(type) > 0)
            {
                // GL names an array by its first element, so "weights[0]" is listed as "weights".
                // A vec4 array of length 8 gets 32 remembered floats.
                var arrayName = name.EndsWith("[0]") ? name[..^"[0]".Length] : name;
                Add(arrayName, ShaderInputKind.Floats, new Slot(location, type, new float[FloatsIn(type) * length]));
            }
            else if (length == 1 && type is UniformType.Int or UniformType.UnsignedInt or UniformType.Bool)
            {
                Add(name, ShaderInputKind.Integer, new Slot(location, type, []));
            }
            else if (length == 1 && IsSampler(type))
            {
                _gl.ProgramUniform1(_handle, location, ++unit);
                Add(name, ShaderInputKind.Texture, new Slot(unit, type, []));
            }
            else if (length == 1 && type == UniformType.Sampler2DMultisample)
            {
                _gl.ProgramUniform1(_handle, location, ++unit);
                Add(name, ShaderInputKind.Samples, new Slot(unit, type, []));
            }
            else if (length == 1 && IsImage(type))
            {
                _gl.ProgramUniform1(_handle, location, imageUnit);
                Add(name, ShaderInputKind.Image, new Slot(imageUnit++, type, []));
            }
            else
            {
                throw new ShaderCompileException(
                    ShaderStage.Fragment, 0, $"no property can feed the uniform '{name}' ({type})");
            }
        }
    }

    private void FindBlocks()
    {
        for (var index = 0u; index < _gl.GetProgram(_handle, ProgramPropertyARB.ActiveUniformBlocks); index++)
        {
            _gl.GetActiveUniformBlockName(_handle, index, MaxNameLength, out _, out string name);
            // The block's index doubles as its binding point, which keeps the points distinct
            // within the program.
            _gl.UniformBlockBinding(_handle, index, index);
            Add(name, ShaderInputKind.Buffer, new Slot((int)index, default, []));
        }
    }

    private void FindStorageBlocks()
    {
        _gl.GetProgramInterface(
            _handle, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources, out var count);
        for (var index = 0u; index < count; index++)
        {
            _gl.GetProgramResourceName(
                _handle, ProgramInterface.ShaderStorageBlock, index, MaxNameLength, out _, out string name);
            _gl.ShaderStorageBlockBinding(_handle, index, index);
            Add(name, ShaderInputKind.StorageBuffer, new Slot((int)index, default, []));
        }
    }

    private void Add(string name, ShaderInputKind kind, Slot slot)
    {
        _inputs.Add(new ShaderInput(name, kind));
        _slots.Add(slot);
        _integers.Add(null);
    }

    private void Upload(int location, UniformType type, ReadOnlySpan<float> values)
    {
        // Counts array elements rather than floats: 32 floats of a vec4 array make 8.
        var count = (uint)(values.Length / FloatsIn(type));
        switch (type)
        {
            case UniformType.Float:
                _gl.ProgramUniform1(_handle, location, count, values);
                break;
            case UniformType.FloatVec2:
                _gl.ProgramUniform2(_handle, location, count, values);
                break;
            case UniformType.FloatVec3:
                _gl.ProgramUniform3(_handle, location, count, values);
                break;
            case UniformType.FloatVec4:
                _gl.ProgramUniform4(_handle, location, count, values);
                break;
            default:
                _gl.ProgramUniformMatrix4(_handle, location, count, transpose: false, values);
                break;
        }
    }

    /// <summary>
    /// A uniform's location, a texture unit or a block's binding point, and the floats that were last sent there.
    /// </summary>
    private readonly record struct Slot(int Location, UniformType Type, float[] Current);
}
