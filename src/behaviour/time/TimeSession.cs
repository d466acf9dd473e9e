namespace CobaltMarten;

/// <summary>The slice of time that one tick or evaluation covers, in seconds.</summary>
public readonly struct TimeSession(float gTimeScale, float lTimeScale, float delta, float uDelta) : IEquatable<TimeSession>
{
    public float GlobalTimeScale { get; } = gTimeScale;

    /// <summary>The scale of the unit's own clock; 1 when it has none.</summary>
    public float LocalTimeScale { get; } = lTimeScale;

    public float DeltaTime { get; } = delta;

    public float UnscaledDeltaTime { get; } = uDelta;

    public static bool operator ==(TimeSession left, TimeSession right) => left.Equals(right);

    public static bool operator !=(TimeSession left, TimeSession right) => !left.Equals(right);

    /// <summary>Whether any time passed. The slice of the tick that starts a unit is all zero.</summary>
    public bool IsValid() => UnscaledDeltaTime > 0;

    public bool Equals(TimeSession other) =>
        GlobalTimeScale == other.GlobalTimeScale
        && LocalTimeScale == other.LocalTimeScale
        && DeltaTime == other.DeltaTime
        && UnscaledDeltaTime == other.UnscaledDeltaTime;

    public override bool Equals(object? obj) => obj is TimeSession other && Equals(other);

    public override int GetHashCode() =>
        GlobalTimeScale.GetHashCode() * LocalTimeScale.GetHashCode() * DeltaTime.GetHashCode() * UnscaledDeltaTime.GetHashCode();
}
