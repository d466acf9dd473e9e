using System.Reflection;

namespace ScriptRuntime.Kelpmoor;

public partial class TPKMDomain
{
    private static readonly Dictionary<string, TPKMDomain> Domains = [];
    private static readonly List<Action<TPKMDomain>> CleanupActions = [];
    private static readonly List<Func<TPKMDomain, Task>> AsyncCleanupActions = [];

    static TPKMDomain() => Engine.Stopped += () =>
    {
        Domains.Clear();
        CleanupActions.Clear();
        AsyncCleanupActions.Clear();
    };

    /// <param name="scriptEngine">The engine that loaded the domain; null for the default one.</param>
    public static TPKMDomain RegisterDomain(string assemblyName, IDomainShell domain, IScriptEngine? scriptEngine = null)
    {
        if (string.IsNullOrEmpty(assemblyName))
            throw new ArgumentNullException(nameof(assemblyName));

        ArgumentNullException.ThrowIfNull(domain);
        if (Domains.ContainsKey(assemblyName))
            throw new ArgumentException("重复的appDomain key");

        return Domains[assemblyName] = new TPKMDomain(assemblyName, domain, scriptEngine);
    }

    /// <summary>Disposes and unregisters the domain of that name or, without one, the domain of the lower-cased name.</summary>
    public static Task RemoveDomainAsync(string name) =>
        RemoveDomainAsync(Domains.GetValueOrDefault(name) ?? Domains.GetValueOrDefault(name.ToLowerInvariant()));

    /// <summary>Disposes and unregisters a domain. Overlapping calls share one removal.</summary>
    public static Task RemoveDomainAsync(TPKMDomain? appDomain) =>
        appDomain is not null && Domains.ContainsValue(appDomain) ? appDomain._removal ??= Remove(appDomain) : Task.CompletedTask;

    /// <summary>Adds a step to the disposal of every domain, in which the app lets go of what it holds of that domain.</summary>
    public static void RegisterAotCleanupAction(Action<TPKMDomain> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CleanupActions.Add(action);
    }

    /// <inheritdoc cref="RegisterAotCleanupAction(Action{TPKMDomain})"/>
    /// <remarks>These run one at a time, after all the synchronous ones.</remarks>
    public static void RegisterAotCleanupAction(Func<TPKMDomain, Task> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        AsyncCleanupActions.Add(action);
    }

    public static string? GetAssemblyDescription(Assembly assembly)
    {
        if (assembly.GetCustomAttribute<AssemblyDescriptionAttribute>() is not { Description: var description })
            return null;

        Log.Info($"[GetAssemblyDescription] {description}");
        return description;
    }

    private static async Task Remove(TPKMDomain domain)
    {
        await domain.DisposeAsync();
        Domains.Remove(domain.Name);
        Log.Info($"[UnRegisterAppDomainAsync] 注销domain: {domain.Name} 成功.");
    }
}
