using System.Reflection;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// A code domain registered under a name: it runs the script code's start-up, and at the end its clean-up and unload.
/// </summary>
public partial class TPKMDomain
{
    public const string CLASS_HOTFIX_STARTUP = "HotfixStartup";

    public static readonly Version LEGACY_VERSION = new(0, 0, 0, 0);

    private const float DisposalDelaySeconds = 0.02f;
    private const BindingFlags DeclaredStatic = BindingFlags.Static | BindingFlags.DeclaredOnly;
    private const BindingFlags AnyDeclaredStatic = DeclaredStatic | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly IScriptEngine? _engine;
    private ITypeShell? _sceneType;
    private Cast.ICaster? _ownCaster;
    private Task? _disposal;
    private Task? _removal;

    private TPKMDomain(string name, IDomainShell domain, IScriptEngine? engine)
    {
        (Name, DomainShell, _engine) = (name, domain, engine);
        HandToTunnel("Domain", domain);
    }

    public string Name { get; }

    public string? Description { get; }

    /// <summary>Null once the code has been unloaded.</summary>
    public IDomainShell? DomainShell { get; private set; }

    /// <inheritdoc cref="DomainShell"/>
    public IDomainShell? ILDomain => DomainShell;

    /// <summary>The channel between the app and the script code; null until <see cref="RunStartupAsync"/>.</summary>
    public Cast.ICaster? Caster { get; private set; }

    public ITypeShell? SSceneType => _sceneType ??= DomainShell?.GetKitType(SWorld.SceneTypeName);

    /// <summary>The version of the script kit that the domain was built with.</summary>
    public Version TPKMCVersion =>
        DomainShell?.GetKitType("TPKMC")?.ReflectedType
            .GetProperty("Version", DeclaredStatic | BindingFlags.Public)?.GetValue(null) as Version ?? LEGACY_VERSION;

    private IDomainShell LoadedShell => DomainShell ?? throw new ObjectDisposedException(Name);

    /// <summary>Hands the script code a caster, by default one named after the domain, and runs its start-up.</summary>
    public async Task RunStartupAsync(IStartupOptionsLoader? loader = null, Cast.ICaster? caster = null)
    {
        Caster = caster ?? (_ownCaster = Cast.Get($"[TPKM]{Name}", autoCreate: true));
        HandToTunnel("Caster", Caster);
        await RunStartup(loader);
    }

    /// <summary>Runs the script code's start-up entry. The task fails when the entry does.</summary>
    public async Task RunStartup(IStartupOptionsLoader? loader = null)
    {
        if (LoadedShell.GetType(CLASS_HOTFIX_STARTUP) is not { } entry)
        {
            EngineLog.Error($"[RunStartupInternal] 无法找到类型：{CLASS_HOTFIX_STARTUP} in {Name}");
            return;
        }

        if (entry.ReflectedType.GetMethod("Run", AnyDeclaredStatic) is not { } run)
            return;

        var options = (loader ?? TPKMStartup.StartupOptionsLoader).Load(Name);
        await (entry.Invoke(run, null, [Name, options]) as Task
            ?? entry.ReflectedType.GetField("_startupTask", DeclaredStatic | BindingFlags.NonPublic)?.GetValue(null) as Task
            ?? Task.CompletedTask);
    }

    /// <summary>
    /// Cleans up and unloads the code, once, and leaves the name registered. A step that fails is logged; the rest run.
    /// </summary>
    public Task DisposeAsync() => _disposal ??= RunDisposal();

    protected void HotfixCleanup()
    {
        try
        {
            var entry = LoadedShell.GetType(CLASS_HOTFIX_STARTUP);
            if (entry?.ReflectedType.GetMethod("Cleanup", AnyDeclaredStatic) is { } cleanup)
                entry.Invoke(cleanup, null, null);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    protected async Task KillDomainAsync()
    {
        var shell = LoadedShell;
        TPKMSceneLauncher.Clear(shell);
        ILReflectCache.ClearAll();
        DropCallbacksInto(shell);
        await ScriptEngineMaster.UnloadDomainAsync(shell, _engine);
        (DomainShell, _sceneType) = (null, null);
    }

    private static async Task Logged(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
    }

    private async Task RunDisposal()
    {
        await Logged(() => TaskUtil.Delay(DisposalDelaySeconds, ignoreTimeScale: true));
        HotfixCleanup();

        // Before the app lets go of the domain's types, which a scene's last steps may still use.
        Guarded.Call(LoadedShell, SWorld.UnloadScenesOf);
        foreach (var action in CleanupActions.ToArray())
            Guarded.Call(this, action);

        foreach (var action in AsyncCleanupActions.ToArray())
            await Logged(() => action(this));

        await Logged(KillDomainAsync);
    }

    /// <summary>Any of the framework's own lists would keep the unloaded code in memory through one such callback.</summary>
    private void DropCallbacksInto(IDomainShell shell)
    {
        if (_ownCaster is not null)
            Cast.Kill(_ownCaster);

        if (shell.Raw is not Assembly { IsCollectible: true } code)
            return;

        bool IsOfCode(Delegate callback) =>
            callback.Method.Module.Assembly == code || callback.Target?.GetType().Assembly == code;

        CleanupActions.RemoveAll(IsOfCode);
        AsyncCleanupActions.RemoveAll(IsOfCode);
        SWorld.RemoveListeners(IsOfCode);
    }

    private void HandToTunnel(string propertyName, object? value)
    {
        var tunnelName = TPKMUtil.GetClassFullName("TPKMTunnel");
        if (LoadedShell.GetType(tunnelName) is not { } tunnel)
            Log.Error($"[桥隧系统]无法找到类型: {tunnelName}");
        else if (tunnel.ReflectedType.GetProperty(propertyName, AnyDeclaredStatic) is not { } property)
            Log.Error($"[桥隧系统]GetProperty失败: {tunnel.FullName}");
        else
            property.SetValue(null, value);
    }
}
