namespace Lumwick.Orvu.Stories;

// Scenes bind these fields by the names that they have always had.

/// <summary>
/// One authored value: a slot for each kind, and the kind whose slot is in use. It is also an element of a list.
/// </summary>
public class VqObjectDataTwo
{
    private const string NoSuchKind = "类型不存在";

    private static readonly string[] Labels =
    [
        nameof(SceneNode), "int", "float", "string", "Transform", "RectTransform", "bool", "Texture", "Texture2D", "Material",
        "Sprite", "Image", "Color", "Animator", "AudioClip", "Camera", "Canvas", "MeshRenderer", "SkinnedMeshRenderer",
        "Shader", "Vector3",
    ];

    public string tips = "";
    public VqAutoSetSceneDataEnum vqAutoSetSceneDataEnum;
    public VqIntData? vqIntData;
    public VqLongData? vqLongData;
    public VqFloatData? vqFloatData;
    public VqDoubleData? vqDoubleData;
    public VqStringData? vqStringData;
    public VqBoolData? vqBoolData;
    public VqSceneNodeData? vqSceneNodeData;
    public VqTransformData? vqTransformData;
    public VqTextureData? vqTextureData;
    public VqSpriteData? vqSpriteData;
    public VqColorData? vqColorData;
    public VqAudioClipData? vqAudioClipData;
    public VqAnimationCurveData? vqAnimationCurveData;
    public VqCameraData? vqCameraData;
    public VqCanvasData? vqCanvasData;
    public VqRectTransformData? vqRectTransformData;
    public VqAnimatorData? vqAnimatorData;
    public VqMaterialData? vqMaterialData;
    public VqMeshRendererData? vqMeshRendererData;
    public VqSkinnedMeshRendererData? vqSkinnedMeshRendererData;
    public VqImageData? vqImageData;
    public VqTexture2DData? vqTexture2DData;
    public VqShaderData? vqShaderData;
    public VqVector3Data? vqVector3Data;

    public VqObjectDataTwo()
    {
    }

    public VqObjectDataTwo(VqAutoSetSceneDataEnum kind) => vqAutoSetSceneDataEnum = kind;

    /// <summary>The value of the tagged slot; plain kinds come as boxed copies.</summary>
    public object? Value => Slot()?.Boxed;

    /// <summary>The label of the tagged kind.</summary>
    public string GetValueType() =>
        (int)vqAutoSetSceneDataEnum is var kind && kind >= 0 && kind <= LastKind ? Labels[kind] : NoSuchKind;

    /// <summary>The highest kind that this record can hold.</summary>
    protected virtual int LastKind => (int)VqAutoSetSceneDataEnum.Shader;

    /// <summary>Stores into the tagged slot.</summary>
    /// <exception cref="InvalidCastException">The value is not of the slot's type; nothing changes.</exception>
    public void Store(object? value) =>
        (Slot() ?? throw new InvalidCastException($"The kind {vqAutoSetSceneDataEnum} holds no value.")).Store(value);

    /// <summary>The tagged slot, made empty when the scene left it out.</summary>
    private IVqSlot? Slot() => (int)vqAutoSetSceneDataEnum > LastKind ? null : vqAutoSetSceneDataEnum switch
    {
        VqAutoSetSceneDataEnum.SceneNode => vqSceneNodeData ??= new(),
        VqAutoSetSceneDataEnum.Int => vqIntData ??= new(),
        VqAutoSetSceneDataEnum.Float => vqFloatData ??= new(),
        VqAutoSetSceneDataEnum.String => vqStringData ??= new(),
        VqAutoSetSceneDataEnum.Transform => vqTransformData ??= new(),
        VqAutoSetSceneDataEnum.RectTransform => vqRectTransformData ??= new(),
        VqAutoSetSceneDataEnum.Bool => vqBoolData ??= new(),
        VqAutoSetSceneDataEnum.Texture => vqTextureData ??= new(),
        VqAutoSetSceneDataEnum.Texture2D => vqTexture2DData ??= new(),
        VqAutoSetSceneDataEnum.Material => vqMaterialData ??= new(),
        VqAutoSetSceneDataEnum.Sprite => vqSpriteData ??= new(),
        VqAutoSetSceneDataEnum.Image => vqImageData ??= new(),
        VqAutoSetSceneDataEnum.Color => vqColorData ??= new(),
        VqAutoSetSceneDataEnum.Animator => vqAnimatorData ??= new(),
        VqAutoSetSceneDataEnum.AudioClip => vqAudioClipData ??= new(),
        VqAutoSetSceneDataEnum.Camera => vqCameraData ??= new(),
        VqAutoSetSceneDataEnum.Canvas => vqCanvasData ??= new(),
        VqAutoSetSceneDataEnum.MeshRenderer => vqMeshRendererData ??= new(),
        VqAutoSetSceneDataEnum.SkinnedMeshRenderer => vqSkinnedMeshRendererData ??= new(),
        VqAutoSetSceneDataEnum.Shader => vqShaderData ??= new(),
        VqAutoSetSceneDataEnum.Vector3 => vqVector3Data ??= new(),
        _ => null,
    };
}
