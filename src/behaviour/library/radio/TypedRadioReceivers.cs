using Lumwick.Platform;

namespace CobaltMarten;

/// <inheritdoc/>
public sealed class RadioReceiverInt : RadioReceiverBase<int>;

/// <inheritdoc/>
public sealed class RadioReceiverFloat : RadioReceiverBase<float>;

/// <inheritdoc/>
public sealed class RadioReceiverString : RadioReceiverBase<string>;

/// <inheritdoc/>
public sealed class RadioReceiverBool : RadioReceiverBase<bool>;

/// <inheritdoc/>
public sealed class RadioReceiverVector2 : RadioReceiverBase<Vector2>;

/// <inheritdoc/>
public sealed class RadioReceiverVector3 : RadioReceiverBase<Vector3>;

/// <inheritdoc/>
public sealed class RadioReceiverVector4 : RadioReceiverBase<Vector4>;

/// <inheritdoc/>
public sealed class RadioReceiverQuaternion : RadioReceiverBase<Quaternion>;

/// <inheritdoc/>
public sealed class RadioReceiverColor : RadioReceiverBase<Color>;

/// <inheritdoc/>
public sealed class RadioReceiverTransform : RadioReceiverBase<Transform>;

/// <inheritdoc/>
public sealed class RadioReceiverSceneNode : RadioReceiverBase<SceneNode>;

/// <inheritdoc/>
public sealed class RadioReceiverObject : RadioReceiverBase<EngineObject>;
