/*
 * Eases position, rotation and scale together from a stored start pose towards a target that is
 * read again at every step. InitValues takes the start as a copy of the values, so later movement
 * of the start transform does not bend the path.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Brings a transform to the pose of another, following it as it moves. It fails when one of them is gone.</summary>
public sealed class IN_MotionTransformTo : IN_MotionBase<TransformRef, Transform>
{
    private readonly MotionValueCache<Pose> _cachedPose = new();
    private Pose _start;

    protected override void InitValues()
    {
        base.InitValues();
        // Without a living transform there is no pose to read, so _start keeps its former value.
        if (!_from.IsAlive())
            return;

        var pose = new Pose(_from.position, _from.rotation, _from.localScale);
        // FromTo takes a fresh pose at every call; the other methods go through the cache, where
        // updateInitValueEverytime decides.
        _start = method == Method.FromTo ? pose : _cachedPose.SetValue(pose, updateInitValueEverytime);
    }

    /// <summary>
    /// The check precedes each step because DoGoto uses both transforms without testing them.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) =>
        _from.IsAlive() && (to?.Value).IsAlive() && result.Read().IsAlive() ? base.OnEvaluate(time) : EvalResult.Failed;

    protected override void DoGoto(float normalizedTime)
    {
        var progress = ease.Evaluator().Evaluate(0, 1, normalizedTime);
        var (moved, target) = (result.Present(), to.Present());
        // Unclamped, so an ease that overshoots carries through: from 0 to 10, a progress of 1.1
        // gives 11.
        moved.position = Vector3.LerpUnclamped(_start.Position, target.position, progress);
        moved.rotation = Quaternion.LerpUnclamped(_start.Rotation, target.rotation, progress);
        moved.localScale = Vector3.LerpUnclamped(_start.Scale, target.localScale, progress);
    }

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
