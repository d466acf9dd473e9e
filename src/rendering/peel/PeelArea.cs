namespace Tarnel.Peel;

/// <summary>The area of a triangle soup, summed in one partial sum a processor, each triangle counted once.</summary>
internal static unsafe class PeelArea
{
    /// <summary>A zeroed array of one partial sum a processor.</summary>
    public static NativeArray<float> Partials() => new(System.Math.Max(ApplicationInfo.ProcessorCount, 1), Allocator.Job);

    public static float Sum(NativeArray<float> partials)
    {
        var sum = 0f;
        foreach (var area in partials)
        {
            sum += area;
        }

        return sum;
    }

    /// <summary>The area of the triangles <paramref name="part"/>, part + parts, part + 2 · parts, ...</summary>
    public static float PartialSum(SourcePeel.VertexData* records, int triangles, int part, int parts)
    {
        var sum = 0f;
        for (var t = part; t < triangles; t += parts)
        {
            var (a, b, c) = (records[3 * t].Position, records[3 * t + 1].Position, records[3 * t + 2].Position);
            sum += Vector3.Cross(b - a, c - a).Magnitude / 2;
        }

        return sum;
    }
}
