/*
 * Each evaluation copies the live source under the parent, then places, turns and scales the copy,
 * each step only if its own switch is on. GetVector3 supplies the value for all three steps, from
 * the step's randomizer or else from its fixed variable. OnInitialize prepares the randomizers
 * beforehand, since they read their bounds from variables of their own. The finished copy goes to
 * the result last.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>Copies a template, and may place, turn and scale the copy by fixed or random values.</summary>
public sealed class IN_InstantiateSceneNode : BasicInstruction
{
    public SceneNodeRef? source;
    public TransformRef? parent;

    [Writable]
    public SceneNodeRef? result;

    public BoolRef? setPosition;
    public Vector3Ref? position;

    [RandomizerFilter(ValueTypes = [typeof(float), typeof(Vector3)])]
    public IValueRandomizer? positionRandomizer;

    /// <summary>
    /// Left unset, this is LocalPosition, the enum's zero value, so the point counts from the
    /// parent.
    /// </summary>
    public SetPositionMode setPositionMode;
    public BoolRef? setRotation;
    public Vector3Ref? rotation;

    [RandomizerFilter(ValueTypes = [typeof(float), typeof(Vector3)])]
    public IValueRandomizer? rotationRandomizer;

    public SetRotationMode setRotationMode;
    public BoolRef? setScale;
    public Vector3Ref? scale;

    [RandomizerFilter(ValueTypes = [typeof(float), typeof(Vector3)])]
    public IValueRandomizer? scaleRandomizer;

    public enum SetPositionMode
    {
        LocalPosition,
        WorldPoition,

        /// <summary>Only for a rect transform.</summary>
        AnchorPosition,
    }

    public enum SetRotationMode
    {
        LocalRotation,
        WorldRotation,
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        positionRandomizer?.Initialize(ctx.WithName(nameof(positionRandomizer)), onlyEssentials);
        rotationRandomizer?.Initialize(ctx.WithName(nameof(rotationRandomizer)), onlyEssentials);
        scaleRandomizer?.Initialize(ctx.WithName(nameof(scaleRandomizer)), onlyEssentials);
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        // A missing or destroyed template fails before anything is created or drawn.
        if (source.Read().IfAlive() is not { } template)
            return EvalResult.Failed;

        var copy = template.Instantiate(parent?.Value.IfAlive());
        if (setPosition.IsOn())
            Place(copy.Transform, GetVector3(position, positionRandomizer));

        if (setRotation.IsOn())
            Turn(copy.Transform, GetVector3(rotation, rotationRandomizer));

        if (setScale.IsOn())
            copy.Transform.localScale = GetVector3(scale, scaleRandomizer);

        // An absent or read-only result is skipped, and the instruction still succeeds with the
        // copy in the scene.
        if (result is { IsReadOnly: false })
            result.Value = copy;

        return EvalResult.Success;
    }

    /// <summary>
    /// Draws anew on every call, so successive copies differ. A float fills all three axes: a draw
    /// of 2 gives (2, 2, 2), which scales evenly. Without a randomizer, or with one of another
    /// value type, the fixed value is read.
    /// </summary>
    private static Vector3 GetVector3(Vector3Ref? fixedValue, IValueRandomizer? randomizer)
    {
        randomizer?.Generate();
        return randomizer switch
        {
            IValueRandomizer<float> number => Vector3.One * number.LastValue.Value,
            IValueRandomizer<Vector3> vector => vector.LastValue.Value,
            _ => fixedValue.Read(),
        };
    }

    /// <summary>
    /// The cast yields null for a plain transform, so the anchor mode then moves nothing and the
    /// evaluation still succeeds.
    /// </summary>
    private void Place(Transform copy, Vector3 point)
    {
        if (setPositionMode == SetPositionMode.LocalPosition)
            copy.localPosition = point;
        else if (setPositionMode == SetPositionMode.WorldPoition)
            copy.position = point;
        else
            (copy as RectTransform)?.AnchoredPosition = point;
    }

    private void Turn(Transform copy, Vector3 angles)
    {
        if (setRotationMode == SetRotationMode.LocalRotation)
            copy.localEulerAngles = angles;
        else
            copy.eulerAngles = angles;
    }
}
