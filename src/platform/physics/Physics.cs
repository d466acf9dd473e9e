namespace Lumwick.Platform;

/// <summary>
/// The 3D world and its queries. Queries see the scene as it is now, without a step, and allocate
/// nothing. A ray skips a collider that it starts in; so does a sweep for the nearest hit, while a
/// sweep for all hits reports it at distance 0. The forms for all hits fill the buffer with the nearest
/// ones, in order, and return their number. Input that is NaN or has no size or direction misses.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultLayers = ~(1 << IgnoreRaycastLayer);

    private const float Unlimited = float.PositiveInfinity;

    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);
    private static PhysicsWorld? _world;

    static Physics()
    {
        FrameLoop.Add(FramePhase.Physics, () => _world?.Step(Time.FixedDelta));
        Engine.Stopped += () =>
        {
            _world?.Dispose();
            (_world, Gravity, QueriesHitTriggers) = (null, DefaultGravity, true);
            Layers.Clear();
        };
    }

    public static Vector3 Gravity { get; set => field = Finite.Require(value); } = DefaultGravity;

    public static bool QueriesHitTriggers { get; set; } = true;

    public static LayerMatrix Layers { get; } = new();

    internal static PhysicsWorld World => _world ??= new();

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        new ShapeCast(ray, maxDistance, layerMask).Nearest(out hit);

    public static int RaycastAll(Ray ray, Span<RaycastHit> hits, float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        new ShapeCast(ray, maxDistance, layerMask).All(hits);

    /// <summary>Every hit of a ray, nearest first, in a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Unlimited, int layerMask = DefaultLayers)
    {
        var hits = new RaycastHit[World.Colliders.Length];
        return hits[..RaycastAll(ray, hits, maxDistance, layerMask)];
    }

    /// <summary>Sweeps a sphere whose centre starts at the ray's origin.</summary>
    public static bool SphereCast(
        Ray ray, float radius, out RaycastHit hit, float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        Sweep(Solid.Sphere(ray.Origin, radius), ray.Direction, maxDistance, layerMask).Nearest(out hit);

    public static int SphereCastAll(
        Ray ray, float radius, Span<RaycastHit> hits, float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        Sweep(Solid.Sphere(ray.Origin, radius), ray.Direction, maxDistance, layerMask).All(hits);

    /// <summary>Sweeps a box whose centre starts at the ray's origin.</summary>
    public static bool BoxCast(
        Ray ray, Vector3 halfSize, Quaternion rotation, out RaycastHit hit,
        float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        Sweep(Box(ray.Origin, halfSize, rotation), ray.Direction, maxDistance, layerMask).Nearest(out hit);

    public static int BoxCastAll(
        Ray ray, Vector3 halfSize, Quaternion rotation, Span<RaycastHit> hits,
        float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        Sweep(Box(ray.Origin, halfSize, rotation), ray.Direction, maxDistance, layerMask).All(hits);

    /// <summary>Sweeps a capsule, given by the centres of its two end spheres.</summary>
    public static bool CapsuleCast(
        Vector3 first, Vector3 second, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        Sweep(Solid.Capsule(first, second, radius), direction, maxDistance, layerMask).Nearest(out hit);

    public static int CapsuleCastAll(
        Vector3 first, Vector3 second, float radius, Vector3 direction, Span<RaycastHit> hits,
        float maxDistance = Unlimited, int layerMask = DefaultLayers) =>
        Sweep(Solid.Capsule(first, second, radius), direction, maxDistance, layerMask).All(hits);

    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> found, int layerMask = DefaultLayers)
    {
        var sphere = Solid.Sphere(center, radius);
        var count = 0;
        foreach (var collider in sphere.IsValid ? World.Colliders : [])
        {
            if (count < found.Length && IsQueried(collider, layerMask) && collider.Overlaps(sphere))
                found[count++] = collider;
        }

        return count;
    }

    internal static bool IsQueried(Collider collider, int layerMask) =>
        (layerMask & (1 << collider.Node.Layer)) != 0 && (QueriesHitTriggers || !collider.IsTrigger) && collider.IsValid;

    // A rotation that is no number must miss rather than pass for the identity, which is what normalising makes of it.
    private static Solid Box(Vector3 center, Vector3 halfSize, Quaternion rotation) =>
        new(center, rotation.IsFinite() ? rotation.Normalized : rotation, halfSize, 0);

    private static ShapeCast Sweep(Solid solid, Vector3 direction, float maxDistance, int layerMask) =>
        new(new Ray(solid.Center, direction), maxDistance, layerMask, solid);
}
