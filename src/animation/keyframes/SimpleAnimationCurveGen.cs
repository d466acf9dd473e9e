namespace Lumwick.Orvu.Animation;

/// <summary>
/// Samples the easing between neighbouring keyframes ahead of play, at once or spread over frames by a queue, so that a frame
/// step only looks a sample up.
/// </summary>
public static class SimpleAnimationCurveGen
{
    /// <summary>
    /// The most samples of the easing between two keyframes: two a frame up to 512 frames (21 seconds at 24 a second), then
    /// spread evenly, which still finds the eased share within 0.05% of the way.
    /// </summary>
    public const int MaxSamplesPerGap = 1024;

    /// <summary>
    /// The most samples of one animation, over all its gaps: 512 KB, all that four channels of a 2,000-frame animation (80
    /// seconds at 24 a second) want. Beyond it every gap gets its share; a gap whose share is below two points eases linearly.
    /// </summary>
    public const int MaxSamplesPerAnimation = 1 << 16;

    /// <summary>How many queued animations are sampled a frame; below 1, all of them.</summary>
    public static int MaxConcurrentGens = -1;

    static SimpleAnimationCurveGen() => Engine.Stopped += () => MaxConcurrentGens = -1;

    /// <summary>Queues the sampling of an animation; the completion gets the table in a later frame.</summary>
    public static void Generate(SimpleAnimationData data, Action<SimpleAnimationCurveTable> onComplete) =>
        SimpleAnimationCurveGenScript.Ins.Requests.Add(new QueueItem { data = data, onCompete = onComplete });

    /// <summary>Samples at once. A queued request for the same record is taken out, so its requester is never called.</summary>
    public static SimpleAnimationCurveTable QuickGen(SimpleAnimationData data)
    {
        if (SimpleAnimationCurveGenScript.HasInstance)
        {
            var requests = SimpleAnimationCurveGenScript.Ins.Requests;
            var index = requests.FindIndex(request => ReferenceEquals(request.data, data));
            if (index >= 0)
                requests.RemoveAt(index);
        }

        SimpleAnimationCurveTable? table = null;
        DoGenerate(data, generated => table = generated);
        return table!;
    }

    /// <summary>Builds the table and hands it on; a repeated property fails before the completion is called.</summary>
    public static void DoGenerate(SimpleAnimationData data, Action<SimpleAnimationCurveTable>? onComplete)
    {
        if (onComplete is null)
            return;

        var table = new SimpleAnimationCurveTable();
        var wanted = Wanted(data);
        foreach (var channel in data.frames)
        {
            var samples = new Dictionary<int, Vector2[]>();
            for (var i = 1; i < channel.Items.Count; i++)
            {
                var (a, b) = (channel.Items[i - 1], channel.Items[i]);
                var count = Wanted(a, b) * Math.Min(1, (double)MaxSamplesPerAnimation / Math.Max(wanted, 1));
                if (count >= 2 && GeneratePartial(a, b, (int)count) is { } partial)
                    samples.Add(a.frameIndex, partial);
            }

            if (!table.TryAdd(channel.propName, samples))
            {
                throw new ArgumentException($"The animation \"{data.name}\" has two channels of {channel.propName}.",
                    nameof(data));
            }
        }

        try
        {
            onComplete(table);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>
    /// Points of the easing from keyframe a to b, two a frame: x is the linear progress, y the eased one. The start is left
    /// out and the last point is (1, 1). Null when the keyframes share a frame. A long gap has
    /// <see cref="MaxSamplesPerGap"/> points.
    /// </summary>
    public static Vector2[]? GeneratePartial(SimpleAnimationFrame a, SimpleAnimationFrame b) =>
        Wanted(a, b) is > 0 and var count ? GeneratePartial(a, b, (int)count) : null;

    public static Vector2 CalcBezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t) =>
        new(CubicBezier(a.x, b.x, c.x, d.x, t), CubicBezier(a.y, b.y, c.y, d.y, t));

    public static float CubicBezier(float a, float b, float c, float d, float t)
    {
        var u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    /// <summary>Drops every pending request; their completions are never called.</summary>
    public static void ClearCache()
    {
        if (SimpleAnimationCurveGenScript.HasInstance)
            SimpleAnimationCurveGenScript.Ins.Requests.Clear();
    }

    /// <summary>Two samples a frame of the gap, at most <see cref="MaxSamplesPerGap"/>; 0 when the keys share a frame or
    /// stand in the wrong order.</summary>
    private static long Wanted(SimpleAnimationFrame a, SimpleAnimationFrame b) =>
        Math.Clamp(2 * ((long)b.frameIndex - a.frameIndex), 0, MaxSamplesPerGap);

    private static long Wanted(SimpleAnimationData data)
    {
        long total = 0;
        foreach (var channel in data.frames)
        {
            for (var i = 1; i < channel.Items.Count; i++)
                total += Wanted(channel.Items[i - 1], channel.Items[i]);
        }

        return total;
    }

    private static Vector2[] GeneratePartial(SimpleAnimationFrame a, SimpleAnimationFrame b, int count)
    {
        var p1 = a.curveHandleRight;
        var p2 = Vector2.One + b.curveHandleLeft;
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
            points[i] = CalcBezier(Vector2.Zero, p1, p2, Vector2.One, Scalar.Clamp01((i + 1) / (float)count));

        return points;
    }

    /// <summary>One pending request.</summary>
    public sealed class QueueItem
    {
        public SimpleAnimationData data = null!;
        public Action<SimpleAnimationCurveTable> onCompete = null!;
    }
}

/// <summary>The easing samples of one animation: by property, then by the frame of the earlier keyframe of a pair.</summary>
public sealed class SimpleAnimationCurveTable : Dictionary<SimpleAnimationProps, Dictionary<int, Vector2[]>>
{
}

/// <summary>A holder of one sample table.</summary>
public sealed class SimpleAnimationDataCache
{
    public SimpleAnimationCurveTable? curveCache;
}

/// <summary>Works off the queued sampling requests, on the global root node, and leaves when none are left.</summary>
public sealed class SimpleAnimationCurveGenScript : LegitSingletonBase<SimpleAnimationCurveGenScript>
{
    internal readonly List<SimpleAnimationCurveGen.QueueItem> Requests = [];

    public static SimpleAnimationCurveGenScript Ins => Current ?? GlobalObject.Ins.AddComponent<SimpleAnimationCurveGenScript>();

    public static bool HasInstance => Current is not null;

    protected override void OnFrame()
    {
        var count = Requests.Count;
        if (SimpleAnimationCurveGen.MaxConcurrentGens >= 1)
            count = Math.Min(count, SimpleAnimationCurveGen.MaxConcurrentGens);

        for (var i = 0; i < count && Requests.Count > 0; i++)
        {
            var request = Requests[0];
            Requests.RemoveAt(0);
            SimpleAnimationCurveGen.DoGenerate(request.data, request.onCompete);
        }

        if (Requests.Count == 0)
            DestroyNow();
    }
}
