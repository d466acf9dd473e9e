using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Has a say in whether a touch may begin.</summary>
public interface IEntityTouchProcessUnit
{
    bool RequestTouch(EntityTouchProcessor.TouchType touchMode, SWEntity entity, PointerEventData? pointer);
}

/// <summary>Lets a sub-app veto each tap, hold or drag before it starts.</summary>
public sealed class EntityTouchProcessor : SingletonProcessor<EntityTouchProcessor>
{
    // Replaced on every change, so that a unit can add or remove units while it is asked.
    private IEntityTouchProcessUnit[] _units = [];

    /// <summary>What is about to begin.</summary>
    public enum TouchType
    {
        Tap,
        Hold,
        Drag,
    }

    public void AddProcessUnit(IEntityTouchProcessUnit unit) => _units = [.. _units.Union([unit])];

    public void RemoveProcessUnit(IEntityTouchProcessUnit unit) => _units = [.. _units.Except([unit])];

    /// <summary>True unless a unit refuses.</summary>
    public bool RequestTouch(TouchType touchType, SWEntity entity, PointerEventData? pointer)
    {
        foreach (var unit in _units)
        {
            if (!unit.RequestTouch(touchType, entity, pointer))
                return false;
        }

        return true;
    }
}
