namespace ScriptRuntime;

/// <summary>Holds the default script engine, which serves every call that names no other.</summary>
public static class ScriptEngineMaster
{
    static ScriptEngineMaster() => Engine.Stopped += () => DefaultScriptEngine = null;

    public static IScriptEngine? DefaultScriptEngine { get; set; }

    public static void SetDefaultEngine(IScriptEngine? engine) => DefaultScriptEngine = engine;

    public static async Task StartEngine(IScriptEngine engine, bool alsoSetDefault = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        await engine.Startup();
        if (alsoSetDefault)
            DefaultScriptEngine = engine;
    }

    public static Task<IDomainShell?> LoadDomainAsync(string domainName, IScriptEngine? engine = null) =>
        OrDefault(engine).LoadDomain(domainName);

    public static Task UnloadDomainAsync(IDomainShell domain, IScriptEngine? engine = null) =>
        OrDefault(engine).UnloadDomain(domain);

    private static IScriptEngine OrDefault(IScriptEngine? engine) =>
        engine ?? DefaultScriptEngine ?? throw new NullReferenceException("engine为空");
}
