using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>A broadcast on a radio channel.</summary>
public interface IRadioSignal
{
    object? RawData { get; }
}

/// <summary>A broadcast with typed data.</summary>
public interface IRadioSignal<out T> : IRadioSignal
{
    T Data { get; }
}

/// <summary>A broadcast that only receivers near its origin hear.</summary>
public interface IRangedRadioSignal : IRadioSignal
{
    /// <summary>A world position, or one on <see cref="UICanvas"/> when that is set.</summary>
    Vector3 Origin { get; }

    /// <summary>An axis counts in the distance when its value here is above 0.</summary>
    Vector3 RangeAffectAxes { get; }

    float Range { get; }

    Canvas? UICanvas { get; }
}

/// <summary>A ranged broadcast with typed data.</summary>
public interface IRangedRadioSignal<out T> : IRadioSignal<T>, IRangedRadioSignal;

/// <summary>Reaches every untyped receiver on a channel.</summary>
public readonly record struct RadioSignal(object? RawData) : IRadioSignal;

/// <summary>Reaches every receiver of <typeparamref name="T"/> on a channel.</summary>
public readonly record struct RadioSignal<T>(T Data) : IRadioSignal<T>
{
    public object? RawData => Data;
}

/// <summary>Reaches the untyped receivers within its range.</summary>
public readonly record struct RangedRadioSignal(
    object? RawData, Vector3 Origin, Vector3 RangeAffectAxes, float Range, Canvas? UICanvas) : IRangedRadioSignal;

/// <summary>Reaches the receivers of <typeparamref name="T"/> within its range.</summary>
public readonly record struct RangedRadioSignal<T>(
    T Data, Vector3 Origin, Vector3 RangeAffectAxes, float Range, Canvas? UICanvas) : IRangedRadioSignal<T>
{
    public object? RawData => Data;
}
