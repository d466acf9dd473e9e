using Lumwick.Platform;

namespace CobaltMarten;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerInt : ItemFromListRandomizer<int, IntListRef, IntRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerFloat : ItemFromListRandomizer<float, FloatListRef, FloatRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerString : ItemFromListRandomizer<string, StringListRef, StringRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerBool : ItemFromListRandomizer<bool, BoolListRef, BoolRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerVector2 : ItemFromListRandomizer<Vector2, Vector2ListRef, Vector2Ref>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerVector3 : ItemFromListRandomizer<Vector3, Vector3ListRef, Vector3Ref>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerVector4 : ItemFromListRandomizer<Vector4, Vector4ListRef, Vector4Ref>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerQuaternion : ItemFromListRandomizer<Quaternion, QuaternionListRef, QuaternionRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerColor : ItemFromListRandomizer<Color, ColorListRef, ColorRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerTransform : ItemFromListRandomizer<Transform, TransformListRef, TransformRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerSceneNode : ItemFromListRandomizer<SceneNode, SceneNodeListRef, SceneNodeRef>;

/// <inheritdoc/>
public sealed class ItemFromListRandomizerObject : ItemFromListRandomizer<EngineObject, ObjectListRef, ObjectRef>;
