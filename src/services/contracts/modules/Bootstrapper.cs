namespace JQV;

/// <summary>Creates the services of one module and stores them through the setters of its facade.</summary>
public interface IBootstrapper
{
    void Execute();
}

/// <summary>
/// The bootstrappers by module name. It writes to the engine log, since <see cref="Log"/> is started from here.
/// </summary>
public static class Bootstrapper
{
    public const int INITIALIZE_EXECUTION_ORDER = -2021;

    private static readonly Dictionary<string, IBootstrapper> Registered = [];

    static Bootstrapper() => Engine.Stopped += Registered.Clear;

    /// <summary>Registers a bootstrapper, which runs when the module is first needed.</summary>
    public static void AddBootstrapper(string moduleName, IBootstrapper bootStrapper)
    {
        ArgumentNullException.ThrowIfNull(bootStrapper);
        if (IsRegistered(moduleName))
            EngineLog.Warning($"重复添加启动器：{moduleName}");

        Registered[moduleName] = bootStrapper;
    }

    internal static bool IsRegistered(string moduleName) => Registered.ContainsKey(moduleName);

    internal static bool Execute(string moduleName)
    {
        if (!Registered.TryGetValue(moduleName, out var bootstrapper))
        {
            EngineLog.Error($"无法找到名为{moduleName}的bootstrapper!");
            return false;
        }

        EngineLog.Info($"[Bootstrapper] Execute: {moduleName}");
        try
        {
            bootstrapper.Execute();
            return true;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return false;
        }
    }
}
