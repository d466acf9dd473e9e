/*
 * Applies the property motions to handles that read and write a material's property, so no class
 * here touches a renderer or material directly. The colour, fade and number motions pick a handle
 * in BeforeInitialize, keep it in a private field and offer it as their Target, to be used again
 * in Load and Store. The gradient motion picks its handle the same way but only writes to it. The
 * vector, offset and tiling motions keep no such field and choose inside GetResultRef.
 */
using Lumwick.Platform;

namespace CobaltMarten;

// Each motion animates either one slot of a renderer or, with isSharedMaterial, the material itself for all its users.
// Only the handle in use is initialised, as the other one names no material.

/// <summary>Eases a colour property of a material.</summary>
public sealed class IN_MotionMaterialColor : IN_ColorPropertyMotion<ColorRef>
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public ColorRef? renderMatColor = new(new RenderMaterialColorRefType());

    [IgnoreCodeGeneration]
    public ColorRef? sharedMatColor = new(new SharedMaterialColorRefType());

    /// <summary>
    /// Empty until BeforeInitialize has run, which must happen before Target is read.
    /// </summary>
    private ColorRef? _currentMatColor;

    /// <summary>
    /// The target is the handle itself and not a material or component, which is why the base is
    /// closed over ColorRef and why Load and Store go through Value.
    /// </summary>
    protected override object Target => _currentMatColor.Required();

    protected override void BeforeInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.BeforeInitialize(ctx, onlyEssentials);
        // The flag is read here and not at each step, so changing it later has no effect until the
        // motion is initialised again.
        _currentMatColor = isSharedMaterial ? sharedMatColor : renderMatColor;
    }

    protected override Color Load(ColorRef target) => target.Value;

    protected override void Store(ColorRef target, Color value) => target.Value = value;
}

/// <summary>Eases the alpha of a material's colour property.</summary>
public sealed class IN_MotionMaterialFade : IN_FloatPropertyMotion<ColorRef>
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public ColorRef? renderMatColor = new(new RenderMaterialColorRefType());

    [IgnoreCodeGeneration]
    public ColorRef? sharedMatColor = new(new SharedMaterialColorRefType());

    /// <summary>
    /// Holds a whole colour although the motion eases a single number, as the alpha can only be
    /// reached through the colour.
    /// </summary>
    private ColorRef? _currentMatColor;

    protected override object Target => _currentMatColor.Required();

    protected override void BeforeInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.BeforeInitialize(ctx, onlyEssentials);
        // Load and Store have to work on the same handle, so the choice is made once and shared
        // through the field.
        _currentMatColor = isSharedMaterial ? sharedMatColor : renderMatColor;
    }

    protected override float Load(ColorRef target) => target.Value.a;

    /// <summary>
    /// Reads the colour back before writing, so only the alpha moves: a value of 0.25 on (1, 0, 0,
    /// 1) writes (1, 0, 0, 0.25).
    /// </summary>
    protected override void Store(ColorRef target, float value) => target.Value = target.Value.WithAlpha(value);
}

/// <summary>Eases a number property of a material.</summary>
public sealed class IN_MotionMaterialFloat : IN_FloatPropertyMotion<FloatRef>
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public FloatRef? renderMatFloat = new(new RenderMaterialFloatRefType());

    [IgnoreCodeGeneration]
    public FloatRef? sharedMatFloat = new(new SharedMaterialFloatRefType());

    private FloatRef? _currentMatFloat;

    protected override object Target => _currentMatFloat.Required();

    protected override void BeforeInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.BeforeInitialize(ctx, onlyEssentials);
        // Must be set before Target is asked for, since Target has no other handle to fall back
        // on.
        _currentMatFloat = isSharedMaterial ? sharedMatFloat : renderMatFloat;
    }

    protected override float Load(FloatRef target) => target.Value;

    protected override void Store(FloatRef target, float value) => target.Value = value;
}

/// <summary>Takes a colour property of a material through a gradient.</summary>
public sealed class IN_MotionMaterialGradient : IN_GradientPropertyMotion
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public ColorRef? renderMatColor = new(new RenderMaterialColorRefType());

    [IgnoreCodeGeneration]
    public ColorRef? sharedMatColor = new(new SharedMaterialColorRefType());

    /// <summary>
    /// Used by Store alone, as this motion defines neither Target nor Load.
    /// </summary>
    private ColorRef? _currentMatColor;

    protected override void BeforeInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.BeforeInitialize(ctx, onlyEssentials);
        _currentMatColor = isSharedMaterial ? sharedMatColor : renderMatColor;
    }

    /// <summary>
    /// The gradient's colour replaces all four channels, alpha included, so nothing of the old
    /// colour has to be read first.
    /// </summary>
    protected override void Store(Color color) => _currentMatColor.Required().Value = color;
}

/// <summary>Eases a vector property of a material.</summary>
public sealed class IN_MotionMateriaVector : IN_ConvMotionVector<Vector4Ref, Vector4>
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public Vector4Ref renderMatVector = new(new RenderMaterialVector4RefType());

    [IgnoreCodeGeneration]
    public Vector4Ref sharedMatVector = new(new SharedMaterialVector4RefType());

    /// <summary>
    /// The flag is looked up at each call, so the choice holds for as long as the caller keeps the
    /// returned handle. Both fields are declared non-null because one of them is always returned as
    /// it stands.
    /// </summary>
    protected override Vector4Ref GetResultRef() => isSharedMaterial ? sharedMatVector : renderMatVector;
}

/// <summary>Eases the offset of a material's texture.</summary>
public sealed class IN_MotionMaterialOffset : IN_ConvMotionVector<Vector2Ref, Vector2>
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public Vector2Ref renderMatOffset = new(new RenderMaterialTextureOffsetRefType());

    [IgnoreCodeGeneration]
    public Vector2Ref sharedMatOffset = new(new SharedMaterialTextureOffsetRefType());

    /// <summary>
    /// Returns the handle itself and not the offset it holds, so the base can write the eased value
    /// back through it.
    /// </summary>
    protected override Vector2Ref GetResultRef() => isSharedMaterial ? sharedMatOffset : renderMatOffset;
}

/// <summary>Eases the tiling of a material's texture.</summary>
public sealed class IN_MotionMaterialTilling : IN_ConvMotionVector<Vector2Ref, Vector2>
{
    public bool isSharedMaterial;

    [IgnoreCodeGeneration]
    public Vector2Ref renderMatTilling = new(new RenderMaterialTextureScaleRefType());

    [IgnoreCodeGeneration]
    public Vector2Ref sharedMatTilling = new(new SharedMaterialTextureScaleRefType());

    /// <summary>
    /// Both handles carry two components, so the tiling is eased on each axis, with the from and to
    /// values being vectors as well.
    /// </summary>
    protected override Vector2Ref GetResultRef() => isSharedMaterial ? sharedMatTilling : renderMatTilling;
}
