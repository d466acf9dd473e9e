namespace Lumwick.Platform;

/// <summary>What shaders know about time and surroundings, laid out as the uniform block "GlobalProperties".</summary>
public struct GlobalProperties
{
    public Vector4 Time;
    public Vector4 SinTime;
    public Vector4 CosTime;
    public Vector4 DeltaTime;
    public Color SubtractiveShadowColor;
    public Color EnvironmentColor;
    public Vector4 EnvironmentCubeMapHdr;
    public Color FogColor;
    public Vector4 FogParams;

    private static readonly UniformBlock<GlobalProperties> Block = new(
        "GlobalProperties",
        vectors:
        [
            "_Time", "_SinTime", "_CosTime", "engine_DeltaTime", "_SubtractiveShadowColor",
            "_EnvironmentColor", "_EnvironmentCubeMapHDR", "engine_FogColor", "engine_FogParams",
        ],
        matrices: []);

    internal static string BlockName => Block.Name;

    internal static BlockMember[] Layout => Block.Layout;

    public static GraphicsBuffer CreateBuffer() => UniformBlock<GlobalProperties>.CreateBuffer();

    /// <summary>The properties of the current frame under an ambient light, without fog or reflections.</summary>
    public static GlobalProperties Now(Color ambient)
    {
        var (t, delta) = ((float)Platform.Time.Now, Platform.Time.Delta);
        var rate = delta > 0 ? 1 / delta : 0;
        return new GlobalProperties
        {
            Time = new Vector4(t / 20, t, t * 2, t * 3),
            SinTime = new Vector4(MathF.Sin(t / 8), MathF.Sin(t / 4), MathF.Sin(t / 2), MathF.Sin(t)),
            CosTime = new Vector4(MathF.Cos(t / 8), MathF.Cos(t / 4), MathF.Cos(t / 2), MathF.Cos(t)),
            DeltaTime = new Vector4(delta, rate, delta, rate),
            EnvironmentColor = ambient,
        };
    }

    /// <summary>Records the values as single globals and as the block, which the buffer is to hold.</summary>
    public readonly void Record(CommandList commands, GraphicsBuffer buffer) => Block.Record(commands, buffer, this);

    /// <summary>Sets the values at once, as single globals and as the block that the buffer then holds.</summary>
    internal readonly void Apply(GraphicsBuffer buffer) => Block.Apply(buffer, this);
}
