namespace Lumwick.Platform;

/// <summary>How a path runs between its points.</summary>
public enum PathType
{
    /// <summary>Straight lines.</summary>
    Linear,

    /// <summary>A smooth curve that passes through every point.</summary>
    CatmullRom,
}

/// <summary>How a node turns as it follows a path.</summary>
public enum PathOrientation
{
    /// <summary>It keeps its rotation.</summary>
    None,

    /// <summary>It turns about the z axis so that its x axis points the way that it goes in the xy plane.</summary>
    SideScroller2D,
}

/// <summary>A path through points, measured as a line of short steps so that a tween can follow it at an even speed.</summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _steps;
    private readonly float[] _distances;

    public TweenPath(ReadOnlySpan<Vector3> points, PathType type, int resolution)
    {
        var distinct = new List<Vector3>(points.Length);
        foreach (var point in points)
        {
            if (distinct.Count == 0 || !distinct[^1].Equals(point))
                distinct.Add(point);
        }

        var curved = type == PathType.CatmullRom && distinct.Count > 2;
        _steps = curved ? CatmullRom(distinct, Math.Max(resolution, 1)) : [.. distinct];
        _distances = new float[_steps.Length];
        for (var index = 1; index < _steps.Length; index++)
            _distances[index] = _distances[index - 1] + Vector3.Distance(_steps[index - 1], _steps[index]);
    }

    public float Length => _distances[^1];

    /// <summary>The point at a share of the length, and the way the path goes there.</summary>
    public (Vector3 Point, Vector3 Heading) At(float progress)
    {
        if (_steps.Length == 1)
            return (_steps[0], Vector3.Zero);

        var distance = Math.Clamp(progress, 0, 1) * Length;
        var index = Array.BinarySearch(_distances, distance);
        var step = Math.Clamp(index >= 0 ? index : ~index - 1, 0, _steps.Length - 2);
        var (from, to) = (_steps[step], _steps[step + 1]);
        var span = _distances[step + 1] - _distances[step];
        var share = span > 0 ? (distance - _distances[step]) / span : 0;
        return (Vector3.LerpUnclamped(from, to, share), to - from);
    }

    /// <summary>Samples the curve; each point itself is one of the samples.</summary>
    private static Vector3[] CatmullRom(List<Vector3> points, int resolution)
    {
        var samples = new Vector3[(points.Count - 1) * resolution + 1];
        for (var segment = 0; segment < points.Count - 1; segment++)
        {
            // Beyond the ends the path goes on as their mirror images.
            var before = segment > 0 ? points[segment - 1] : 2 * points[0] - points[1];
            var after = segment + 2 < points.Count ? points[segment + 2] : 2 * points[^1] - points[^2];
            for (var step = 0; step < resolution; step++)
            {
                var t = step / (float)resolution;
                samples[segment * resolution + step] = Point(before, points[segment], points[segment + 1], after, t);
            }
        }

        samples[^1] = points[^1];
        return samples;
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var (t2, t3) = (t * t, t * t * t);
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
