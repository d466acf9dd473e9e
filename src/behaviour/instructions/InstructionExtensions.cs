namespace CobaltMarten;

/// <summary>What the holders of instructions do with them.</summary>
public static class InstructionExtensions
{
    /// <summary>Makes an instruction ready to run in <paramref name="lu"/>, or binds just its essentials.</summary>
    public static void TryInitialize(this Instruction ins, IBasicLogicUnit? lu, InitializeContext ctx, bool onlyEssentials)
    {
        ArgumentNullException.ThrowIfNull(ins);
        if (onlyEssentials)
            ins.Initialize(ctx, onlyEssentials);
        else
            ins.RuntimeInitialize(lu, ctx, onlyEssentials);
    }

    /// <summary>The authored name, or else the class name without "IN_".</summary>
    public static string GetDisplayName(this Instruction? ins) => ins switch
    {
        null => "NULL",
        { Name: { Length: > 0 } name } => name,
        _ => ins.GetType().Name.Replace("IN_", ""),
    };
}
