namespace Lumwick.Orvu;

/// <summary>Wraps an error of script code, and shows the script's own stack trace before the runtime's.</summary>
public sealed class OrvuHotfixException(Exception error) : Exception($"{error.GetType().Name}: {error.Message}")
{
    public Exception OriginException => error;

    public override string StackTrace { get; } =
        $"{error.Data[nameof(StackTrace)]}--- End of ScriptRuntime StackTrace ---\n{error.StackTrace}";
}
