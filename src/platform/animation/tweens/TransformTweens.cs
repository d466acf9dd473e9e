namespace Lumwick.Platform;

/// <summary>Tweens of where a node is, how it turns and how large it is. Each dies with its transform.</summary>
public static class TransformTweens
{
    public static Tweener TweenPosition(this Transform target, Vector3 end, float seconds) =>
        Tweens.Start(Tweener.Of(target, seconds, new TransformPlug(target, TransformPart.Position, end)));

    public static Tweener TweenLocalPosition(this Transform target, Vector3 end, float seconds) =>
        Tweens.Start(Tweener.Of(target, seconds, new TransformPlug(target, TransformPart.LocalPosition, end)));

    public static Tweener TweenScale(this Transform target, Vector3 end, float seconds) =>
        Tweens.Start(Tweener.Of(target, seconds, new TransformPlug(target, TransformPart.Scale, end)));

    /// <summary>Turns the short way.</summary>
    public static Tweener TweenLocalRotation(this Transform target, Quaternion end, float seconds) => Tweens.To(
        target, () => target.localRotation, value => target.localRotation = value, end, seconds, Quaternion.SlerpUnclamped);

    /// <summary>Turns by Euler angles, which may be more than a full turn.</summary>
    public static Tweener TweenTurn(this Transform target, Vector3 angles, float seconds) => Tweens.To(
        target, () => target.localRotation, value => target.localRotation = value, Quaternion.Identity, seconds,
        (start, _, progress) => start * Quaternion.Euler(angles * progress));

    /// <summary>
    /// Moves along a path from where the node is through <paramref name="points"/>, at an even speed. A curved path is
    /// measured in <paramref name="resolution"/> steps between two points.
    /// </summary>
    public static Tweener TweenPath(
        this Transform target,
        ReadOnlySpan<Vector3> points,
        float seconds,
        PathType type = PathType.Linear,
        PathOrientation orientation = PathOrientation.None,
        int resolution = 10)
    {
        if (points.IsEmpty)
            throw new ArgumentException("A path needs at least one point.", nameof(points));

        Vector3[] through = [.. points];
        return Tweens.Start(Tweener.Of(target, seconds, () =>
        {
            var path = new TweenPath([target.position, .. through], type, resolution);
            return progress =>
            {
                var (point, heading) = path.At(progress);
                target.position = point;
                if (orientation == PathOrientation.SideScroller2D && (heading.x != 0 || heading.y != 0))
                    target.rotation = Quaternion.Euler(0, 0, MathF.Atan2(heading.y, heading.x) * (180 / MathF.PI));
            };
        }));
    }

    /// <summary>Shakes the position about where it is, by up to <paramref name="strength"/>, and comes back there.</summary>
    public static Tweener ShakePosition(this Transform target, float seconds, float strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        target.ShakePosition(seconds, Vector3.One * strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the position by up to the strength's part along each axis.</summary>
    public static Tweener ShakePosition(this Transform target, float seconds, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Shake(target, seconds, Shaking.Waypoints(seconds, strength, vibrato, randomness, snapping, fadeOut),
            () => target.localPosition, value => target.localPosition = value, static (start, offset) => start + offset);

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees about each axis.</summary>
    public static Tweener ShakeRotation(this Transform target, float seconds, float strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        Shake(target, seconds, Shaking.Waypoints(seconds, Vector3.One * strength, vibrato, randomness, snapping: false, fadeOut),
            () => target.localRotation, value => target.localRotation = value,
            static (start, offset) => start * Quaternion.Euler(offset));

    public static Tweener ShakeScale(this Transform target, float seconds, float strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        Shake(target, seconds, Shaking.Waypoints(seconds, Vector3.One * strength, vibrato, randomness, snapping: false, fadeOut),
            () => target.localScale, value => target.localScale = value, static (start, offset) => start + offset);

    private static Tweener Shake<T>(Transform target, float seconds, Vector3[] waypoints, Func<T> get, Action<T> set,
        Func<T, Vector3, T> offsetBy) =>
        Tweens.Start(Tweener.Of(target, seconds, () =>
        {
            var start = get();
            return progress => set(offsetBy(start, Shaking.At(waypoints, progress)));
        })).WithEase(TweenEase.Linear);
}
