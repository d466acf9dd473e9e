namespace CobaltMarten;

/// <summary>Asks the cameras on a channel to shake. A duration of 0 or less leaves theirs as it is.</summary>
public readonly record struct CameraShakeModulation(float ampMultiplier, float freqMultiplier, bool forceRestart, float duration);

/// <summary>Asks the cameras on a channel to zoom.</summary>
public readonly record struct CameraZoomModulation(bool changeMethod, MoveStayBackMethod targetMethod, float intensity);

/// <inheritdoc/>
public sealed class CameraShakerRadioReceiver : RadioReceiverBase<CameraShakeModulation>;

/// <inheritdoc/>
public sealed class CameraZoomerRadioReceiver : RadioReceiverBase<CameraZoomModulation>;
