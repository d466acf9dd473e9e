namespace ScriptRuntime.Kelpmoor;

/// <summary>Supplies the options that a domain's start-up entry receives.</summary>
public interface IStartupOptionsLoader
{
    object? Load(string codeName);
}

/// <summary>Gives no domain any options.</summary>
public sealed class EmptyStartupOptionsLoader : IStartupOptionsLoader
{
    public object? Load(string codeName) => null;
}
