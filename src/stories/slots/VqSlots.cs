/*
 * Closes VqDataBase over one value type per class, so that a record's field has a concrete type
 * while reading and storing stay in the base. VqObjectDataTwo makes a missing slot with new(),
 * which takes the constructor's default: null for a reference kind, the type's default value
 * otherwise. Its Value then reads Boxed, and its Store ends in the base's type check, which
 * converts nothing.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Stories;

// The slot classes, one for each kind of authored value; the value records name them as their fields' types.

public sealed class VqSceneNodeData(SceneNode? value = default) : VqDataBase<SceneNode?>(value);

/// <summary>
/// Starts at 0. Storing takes a boxed int only: a long 5 or null throws InvalidCastException and
/// leaves the number as it was.
/// </summary>
public sealed class VqIntData(int value = default) : VqDataBase<int>(value);

public sealed class VqFloatData(float value = default) : VqDataBase<float>(value);

/// <summary>
/// Starts as null, not as an empty string, and storing null sets it back to that.
/// </summary>
public sealed class VqStringData(string? value = default) : VqDataBase<string?>(value);

public sealed class VqTransformData(Transform? value = default) : VqDataBase<Transform?>(value);

public sealed class VqRectTransformData(RectTransform? value = default) : VqDataBase<RectTransform?>(value);

public sealed class VqBoolData(bool value = default) : VqDataBase<bool>(value);

/// <summary>
/// As a reference kind, it also takes an instance of a class derived from Texture.
/// </summary>
public sealed class VqTextureData(Texture? value = default) : VqDataBase<Texture?>(value);

public sealed class VqTexture2DData(Texture2D? value = default) : VqDataBase<Texture2D?>(value);

public sealed class VqMaterialData(Material? value = default) : VqDataBase<Material?>(value);

public sealed class VqSpriteData(Sprite? value = default) : VqDataBase<Sprite?>(value);

public sealed class VqImageData(Image? value = default) : VqDataBase<Image?>(value);

public sealed class VqColorData(Color value = default) : VqDataBase<Color>(value);

public sealed class VqAnimatorData(Animator? value = default) : VqDataBase<Animator?>(value);

public sealed class VqAudioClipData(AudioClip? value = default) : VqDataBase<AudioClip?>(value);

public sealed class VqCameraData(Camera? value = default) : VqDataBase<Camera?>(value);

public sealed class VqCanvasData(Canvas? value = default) : VqDataBase<Canvas?>(value);

public sealed class VqMeshRendererData(MeshRenderer? value = default) : VqDataBase<MeshRenderer?>(value);

public sealed class VqSkinnedMeshRendererData(SkinnedMeshRenderer? value = default) : VqDataBase<SkinnedMeshRenderer?>(value);

public sealed class VqShaderData(Shader? value = default) : VqDataBase<Shader?>(value);

public sealed class VqVector3Data(Vector3 value = default) : VqDataBase<Vector3>(value);

/// <summary>
/// An int is not widened on storing: 5 throws, 5L fits.
/// </summary>
public sealed class VqLongData(long value = default) : VqDataBase<long>(value);

public sealed class VqDoubleData(double value = default) : VqDataBase<double>(value);

public sealed class VqAnimationCurveData(KeyframeCurve? value = default) : VqDataBase<KeyframeCurve?>(value);

public sealed class VqVector2Data(Vector2 value = default) : VqDataBase<Vector2>(value);

public sealed class VqRichTextData(Text? value = default) : VqDataBase<Text?>(value);

public sealed class VqTextAssetData(TextAsset? value = default) : VqDataBase<TextAsset?>(value);
