namespace ScriptRuntime;

/// <summary>The engine that the app runs with: each domain is loaded from bytes and can be unloaded again.</summary>
public sealed class HotUpdateRuntimeScriptEngine(IAppDomainLocator locator) : OrvuScriptEngine(locator)
{
    private const float SettleSeconds = 0.2f;

    private string? _lastPath;

    static HotUpdateRuntimeScriptEngine() => Engine.Stopped += () => ValidatesUnload = true;

    internal static bool ValidatesUnload { get; private set; } = true;

    /// <summary>Chooses whether an unloaded domain that something still refers to is reported.</summary>
    public static void SetUnloadValidation(bool enabled) => ValidatesUnload = enabled;

    public override Task Startup()
    {
        Log.Info($"{nameof(HotUpdateRuntimeScriptEngine)} started");
        return Task.CompletedTask;
    }

    /// <exception cref="BadImageFormatException">The file holds no assembly.</exception>
    public override async Task<IDomainShell?> LoadDomainByPath(string? dllPath, string? pdbPath)
    {
        if (string.IsNullOrEmpty(dllPath))
            return null;

        _lastPath = dllPath;
        var code = await FiDi.ReadAllBytesAsync(dllPath);
        Log.Info($"Load Assembly {dllPath}");
        try
        {
            return new HotUpdateRuntimeDomainShell(code);
        }
        catch (BadImageFormatException failure)
        {
            throw new BadImageFormatException($"{dllPath} is not a .NET assembly ({code.Length} bytes).", dllPath, failure);
        }
    }

    public override async Task UnloadDomain(IDomainShell domain)
    {
        Log.Info($"UnloadDomain {_lastPath}");
        if (domain is not HotUpdateRuntimeDomainShell shell)
            throw new InvalidOperationException(CannotUnload(this, domain));

        // Unscaled, because a sub-app may well be left from its pause menu.
        await TaskUtil.Delay(SettleSeconds, ignoreTimeScale: true);
        GC.Collect();
        await TaskUtil.Delay(SettleSeconds, ignoreTimeScale: true);
        shell.Dispose();
    }
}
