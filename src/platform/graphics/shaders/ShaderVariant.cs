using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>A compiled program, and which property feeds each of its inputs.</summary>
/// <param name="stages">The source of each stage, which tells what of the platform's own blocks the program reads.</param>
internal sealed class ShaderVariant(IDeviceProgram program, params IReadOnlyList<string> stages) : IDisposable
{
    private const string TexelSizeSuffix = "_TexelSize";

    private readonly Binding[] _bindings = [.. program.Inputs.Select(input => Binding.For(input, stages))];

    public IDeviceProgram Program => program;

    public void Feed<TSource>(TSource values)
        where TSource : IPropertySource
    {
        for (var input = 0; input < _bindings.Length; input++)
        {
            var binding = _bindings[input];
            var value = values.Find(binding.Property);
            switch (binding.Kind)
            {
                case ShaderInputKind.Texture:
                    program.SetTexture(input, TextureOf(value).PrepareForReading());
                    break;
                case ShaderInputKind.Image:
                    FeedImage(input, binding.Property, value);
                    break;
                case ShaderInputKind.Samples:
                    program.SetTexture(input, SamplesOf(binding.Property, value));
                    break;
                case ShaderInputKind.Buffer or ShaderInputKind.StorageBuffer:
                    program.SetBuffer(input, value?.Buffer?.Prepare(writable: binding.Kind == ShaderInputKind.StorageBuffer));
                    break;
                case ShaderInputKind.Integer:
                    program.SetInteger(input, value?.Integer ?? 0);
                    break;
                case ShaderInputKind.Floats when value is not null:
                    program.SetFloats(input, value.Floats);
                    break;
                default:
                    program.SetFloats(input, MemoryMarshal.Cast<Vector4, float>([binding.Implied(values)]));
                    break;
            }
        }
    }

    /// <summary>
    /// Writes down what <see cref="Feed"/> would hand the program, input by input, without touching the device; a texture is
    /// neither resolved nor given new mipmaps here.
    /// </summary>
    public void Stamp<TSource>(TSource values, DrawStamp stamp)
        where TSource : IPropertySource
    {
        for (var input = 0; input < _bindings.Length && !stamp.IsUncertain; input++)
        {
            var binding = _bindings[input];
            var value = values.Find(binding.Property);
            switch (binding.Kind)
            {
                case ShaderInputKind.Texture:
                    stamp.AddTexture(TextureOf(value));
                    break;
                case ShaderInputKind.Buffer:
                    stamp.AddBuffer(value?.Buffer, binding.BlockReads);
                    break;
                case ShaderInputKind.Samples when value?.Texture.IfAlive() is RenderTexture { IsMultisampled: true } texture:
                    stamp.AddTexture(texture);
                    break;
                case ShaderInputKind.Image or ShaderInputKind.Samples or ShaderInputKind.StorageBuffer:
                    // Written by the draw, or no texture that it takes.
                    stamp.MarkUncertain();
                    break;
                case ShaderInputKind.Integer:
                    stamp.Add(value?.Integer ?? 0);
                    break;
                case ShaderInputKind.Floats when value is not null:
                    stamp.Add(value.Floats);
                    break;
                default:
                    stamp.Add(binding.Implied(values));
                    break;
            }
        }
    }

    /// <summary>Whether every texture that the program samples passes the test; false where it reads or writes others.</summary>
    public bool SamplesOnly<TSource>(TSource values, Func<Texture, bool> test)
        where TSource : IPropertySource
    {
        foreach (var binding in _bindings)
        {
            if (binding.Kind is ShaderInputKind.Image or ShaderInputKind.Samples or ShaderInputKind.StorageBuffer
                || (binding.Kind == ShaderInputKind.Texture && !test(TextureOf(values.Find(binding.Property)))))
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose() => program.Dispose();

    private static Texture TextureOf(PropertyValue? value) => value?.Texture.IfAlive() ?? Texture2D.White;

    /// <summary>
    /// A texture read by sample has no stand-in: it must be multisampled, and it is bound as drawn, unresolved.
    /// </summary>
    private static IDeviceTexture SamplesOf(PropertyId property, PropertyValue? value) =>
        value?.Texture.IfAlive() is RenderTexture { IsMultisampled: true } texture
            ? texture.Prepare()
            : throw new InvalidOperationException(
                $"The samples '{property.Name}' are given {value?.Texture.IfAlive()?.ToString() ?? "nothing"}, which is no "
                + "multisampled render texture.");

    /// <summary>
    /// An image is written, so it has no stand-in and takes only a random-write render texture; its property's integer is the
    /// mipmap level.
    /// </summary>
    private void FeedImage(int input, PropertyId property, PropertyValue? value)
    {
        if (value?.Texture.IfAlive() is not { } texture)
        {
            throw new InvalidOperationException($"No texture is set for the image '{property.Name}'.");
        }

        if (texture is not RenderTexture { Descriptor.RandomWrite: true })
        {
            throw new InvalidOperationException(
                $"The image '{property.Name}' is given {texture}, which is no render texture made for random writes.");
        }

        program.SetImage(input, texture.Prepare(), value.Integer);
        (texture as RenderTexture)?.MarkDrawn();
    }

    /// <param name="BlockReads">For a uniform block of the platform's own, the members that the program reads.</param>
    private readonly record struct Binding(
        PropertyId Property, ShaderInputKind Kind, bool IsTiling, PropertyId? MeasuredTexture, BlockMember[]? BlockReads)
    {
        public static Binding For(ShaderInput input, IReadOnlyList<string> stages) => new(
            input.Name,
            input.Kind,
            input.Name.EndsWith(PropertyId.TilingSuffix),
            input.Name.EndsWith(TexelSizeSuffix) ? new PropertyId?(input.Name[..^TexelSizeSuffix.Length]) : null,
            input.Kind == ShaderInputKind.Buffer ? Lumwick.Platform.BlockReads.Of(input.Name, stages) : null);

        /// <summary>What the input reads when nothing has set it.</summary>
        public Vector4 Implied<TSource>(TSource values)
            where TSource : IPropertySource
        {
            if (MeasuredTexture is not { } measured)
            {
                return IsTiling ? ShaderValues.NoTiling : Vector4.Zero;
            }

            var texture = TextureOf(values.Find(measured));
            return new Vector4(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height);
        }
    }
}
