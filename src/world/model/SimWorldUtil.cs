using System.Globalization;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The text form of instance ids, and other small things that the whole world shares. Main thread only.</summary>
public static class SimWorldUtil
{
    public const string SIGNAL_NO_NAME = "__no_name__";
    public const string SIGNAL_PREFIX = "SimWorld";
    public const string CREATE_ASSET_PREFIX = "SimWorld/";

    /// <summary>The most characters that the text of an instance id takes.</summary>
    public const int MaxIdLength = 8;

    private const int BitsPerDigit = 4;
    private const string HexDigits = "0123456789abcdef";

    private static readonly char[] SharedIdBuffer = new char[MaxIdLength];

    public static IIdGenerator SvIdGenerator => DefaultIdGenerator.Default;

    public static Random RandomInstance { get; } = new();

    /// <summary>
    /// Writes an id as lower-case hexadecimal at the end of <paramref name="span"/> and returns that end.
    /// Without a span it uses a shared buffer, and the result is valid only until the next such call.
    /// </summary>
    public static ReadOnlySpan<char> InstanceIdToSpan(uint id, Span<char> span = default)
    {
        if (span.IsEmpty)
            span = SharedIdBuffer;
        else if (span.Length < MaxIdLength)
            throw new ArgumentException("span length is less than 8");

        var start = span.Length;
        do
        {
            span[--start] = HexDigits[(int)(id % HexDigits.Length)];
            id >>= BitsPerDigit;
        }
        while (id != 0);

        return span[start..];
    }

    public static string InstanceIdToString(uint id) => id.ToString("x", CultureInfo.InvariantCulture);

    /// <summary>Parses hexadecimal of either case. An empty text is 0; of a longer one the last eight digits count.</summary>
    public static uint SpanToInstanceId(ReadOnlySpan<char> idSpan)
    {
        uint id = 0;
        for (var i = 0; i < idSpan.Length; i++)
        {
            if (!char.IsAsciiHexDigit(idSpan[i]))
                throw new ArgumentException($"Invalid character in instance ID span: {idSpan[i]} at index {i}.");

            id = (id << BitsPerDigit) | (uint)HexDigits.IndexOf(char.ToLowerInvariant(idSpan[i]));
        }

        return id;
    }

    public static string GetSignalArgument(string? arg) => string.IsNullOrEmpty(arg) ? SIGNAL_NO_NAME : arg;

    /// <summary>
    /// Sets the layer of a node and of <paramref name="depth"/> levels below it; negative takes the settings' depth.
    /// </summary>
    public static void TransformSetLayer(Transform? transform, int layer, int depth = -1)
    {
        if (transform.IsAlive())
            EntitySetLayerRecursively(transform, layer, depth < 0 ? PhysicsSettings.Current.depthOfSetLayer : depth);
    }

    public static void EntitySetLayerRecursively(Transform trans, int layer, int depth)
    {
        trans.Node.Layer = layer;
        if (depth < 1)
            return;

        foreach (var child in trans.Children)
            EntitySetLayerRecursively(child, layer, depth - 1);
    }
}
