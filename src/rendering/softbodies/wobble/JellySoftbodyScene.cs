/*
 * Keeps rest positions, spring points and properties in arrays that share the index of the bone
 * list. ApplyProperties fills them, OnUpdate steps the springs and then moves the bones, and
 * ResumeOriginal writes the rest positions back. Before the first ApplyProperties the arrays are
 * empty, so OnUpdate moves nothing.
 */
namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// The jelly wobble as a plain loop over the bones on the frame thread; each bone's weight is kept within [0, 1].
/// </summary>
public sealed class JellySoftbodyScene : ISoftbody
{
    private Vector3[] _originPositions = [];
    private Vector3[] _positions = [];
    private JellyKnot[] _softKnots = [];
    private JellyProp[] _softProps = [];
    private bool _applied;

    public void OnAwake()
    {
    }

    public void ApplyProperties(Transform transform, Transform?[] bones, JellyProp global, JellyProp[]? customs)
    {
        var count = bones?.Length ?? 0;
        // The arrays are reused while the bone count stays the same. The loop below still replaces
        // every spring point, so leftover velocity is dropped.
        if (_originPositions.Length != count)
        {
            _originPositions = new Vector3[count];
            _positions = new Vector3[count];
            _softKnots = new JellyKnot[count];
            _softProps = new JellyProp[count];
        }

        for (var i = 0; i < count; i++)
        {
            var bone = bones![i].IfAlive();
            // A missing bone gets zeros instead of being left out, so that later bones keep their
            // index.
            _originPositions[i] = bone?.localPosition ?? Vector3.Zero;
            _softKnots[i] = new JellyKnot(bone?.position ?? Vector3.Zero);
            _softProps[i] = JellyWobble.PropertiesOf(i, global, customs);
        }

        _applied = true;
    }

    public void OnUpdate(Transform transform, Transform?[] bones, Renderer renderer)
    {
        var (maxY, sizeY) = JellyWobble.Span(renderer);
        var localToWorld = transform.LocalToWorld;
        var worldToLocal = transform.WorldToLocal;
        // The bone list can be replaced without a new ApplyProperties, so only the indices both
        // sides have are stepped.
        var count = System.Math.Min(bones.Length, _originPositions.Length);
        for (var i = 0; i < count; i++)
        {
            // A rest place at mid-height with intensity 1 gets weight 0.5, so a threshold of 0.02
            // lets the bone move 0.01 at most.
            _positions[i] = JellyWobble.Step(
                ref _softKnots[i], _originPositions[i], _softProps[i], localToWorld, worldToLocal, maxY, sizeY, clampWeight: true,
                lengthBias: 0);
        }

        for (var i = 0; i < count; i++)
        {
            if (bones[i].IfAlive() is { } bone)
                bone.localPosition = _positions[i];
        }
    }

    public void ResumeOriginal(Transform?[] bones)
    {
        if (!_applied)
            return;

        for (var i = 0; i < System.Math.Min(bones.Length, _originPositions.Length); i++)
        {
            if (bones[i].IfAlive() is { } bone)
                bone.localPosition = _originPositions[i];
        }
    }

    public void OnDispose()
    {
    }
}
