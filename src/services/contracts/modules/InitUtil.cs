namespace JQV;

/// <summary>The two steps of a module's readiness check.</summary>
public static class InitUtil
{
    /// <summary>Runs the module's bootstrapper unless <paramref name="flag"/> says that it has succeeded before.</summary>
    public static bool CheckInit(ref bool flag, string moduleName) => flag || (flag = Bootstrapper.Execute(moduleName));

    /// <summary>Reports a service that the bootstrapper did not install.</summary>
    public static void CheckNull(object? value, string moduleName, string fieldName)
    {
        if (value is null)
            EngineLog.Error($"{moduleName}模块虽已经初始化完毕，但是{fieldName}的值依然是Null，请检查!");
    }
}
