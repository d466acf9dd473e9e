namespace CobaltMarten;

/// <summary>Reads and writes a handle that is either an int or a float. A float becomes an int by truncation.</summary>
public static class AnyNumber
{
    public static bool Is(VariableReferenceBase? handle) => handle is IntRef or FloatRef;

    public static float Read(VariableReferenceBase handle) => handle is IntRef whole ? whole.Value : ((FloatRef)handle).Value;

    /// <summary>A double holds every int and every float exactly.</summary>
    public static EvalResult Write(VariableReferenceBase handle, double value) =>
        handle is IntRef whole ? whole.Write((int)value) : ((FloatRef)handle).Write((float)value);
}
