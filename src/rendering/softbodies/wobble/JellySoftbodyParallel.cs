namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// The jelly wobble as a parallel job over native arrays; the bones are moved on the frame thread once it is done. Each bone's
/// weight is not clamped, and a tiny length keeps a spring point on its rest place from dividing by zero.
/// </summary>
public sealed class JellySoftbodyParallel : ISoftbody
{
    private const float LengthBias = 0.000001f;

    private NativeArray<Vector3> _originPositions;
    private NativeArray<JellyKnot> _softKnots;
    private NativeArray<JellyProp> _softProps;

    public void OnAwake()
    {
    }

    public void ApplyProperties(Transform transform, Transform?[] bones, JellyProp global, JellyProp[]? customs)
    {
        OnDispose();
        var count = bones?.Length ?? 0;
        _originPositions = new NativeArray<Vector3>(count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        _softKnots = new NativeArray<JellyKnot>(count, Allocator.Persistent);
        _softProps = new NativeArray<JellyProp>(count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        for (var i = 0; i < count; i++)
        {
            var bone = bones![i].IfAlive();
            _originPositions[i] = bone?.localPosition ?? Vector3.Zero;
            _softKnots[i] = new JellyKnot(bone?.position ?? Vector3.Zero);
            _softProps[i] = JellyWobble.PropertiesOf(i, global, customs);
        }
    }

    public void OnUpdate(Transform transform, Transform?[] bones, Renderer renderer)
    {
        if (!_originPositions.IsCreated)
            return;

        var (maxY, sizeY) = JellyWobble.Span(renderer);
        var count = System.Math.Min(bones.Length, _originPositions.Length);
        var positions = new NativeArray<Vector3>(_originPositions.AsSpan(), Allocator.Job);
        new WobbleJob
        {
            localToWorld = transform.LocalToWorld, worldToLocal = transform.WorldToLocal, maxY = maxY, sizeY = sizeY,
            props = _softProps, knots = _softKnots, positions = positions,
        }.Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();

        for (var i = 0; i < count; i++)
        {
            if (bones[i].IfAlive() is { } bone)
                bone.localPosition = positions[i];
        }

        positions.Dispose();
    }

    public void ResumeOriginal(Transform?[] bones)
    {
        for (var i = 0; i < System.Math.Min(bones.Length, _originPositions.Length); i++)
        {
            if (bones[i].IfAlive() is { } bone)
                bone.localPosition = _originPositions[i];
        }
    }

    public void OnDispose()
    {
        _originPositions.Release();
        _softKnots.Release();
        _softProps.Release();
    }

    /// <summary>One bone's step; the working array holds the rest positions in and the new local positions out.</summary>
    private struct WobbleJob : IJobParallelFor
    {
        public Matrix4x4 localToWorld;
        public Matrix4x4 worldToLocal;
        public float maxY;
        public float sizeY;
        public NativeArray<JellyProp> props;
        public NativeArray<JellyKnot> knots;
        public NativeArray<Vector3> positions;

        public readonly void Execute(int index) =>
            positions[index] = JellyWobble.Step(
                ref knots[index], positions[index], props[index], localToWorld, worldToLocal, maxY, sizeY, clampWeight: false,
                lengthBias: LengthBias);
    }
}
