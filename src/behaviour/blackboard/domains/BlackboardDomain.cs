using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Pairs a blackboard that lasts for the whole app with that of the current scene.</summary>
public sealed class BlackboardDomain
{
    private bool _initialized;

    static BlackboardDomain() => Engine.Stopped += () => Current = null;

    public BlackboardDomain(string name) =>
        Name = string.IsNullOrEmpty(name) ? throw new ArgumentNullException(nameof(name)) : name;

    public static BlackboardDomain? Current { get; set; }

    /// <summary>Always empty: domains are not registered.</summary>
    public static IReadOnlyList<BlackboardDomain> Domains => [];

    public string Name { get; }

    public IBlackboardContainer? LongTermContainer { get; set; }

    public IBlackboardContainer? CurrentSceneContainer { get; set; }

    public Blackboard? LongTerm => LongTermContainer?.Blackboard;

    public Blackboard? CurrentScene => CurrentSceneContainer?.Blackboard;

    public static void SetDomain(BlackboardDomain? domain) => Current = domain;

    /// <summary>Loads the long-term blackboard. Only the first call does anything, even if it fails.</summary>
    public async Task Initialize()
    {
        if (_initialized)
            return;

        try
        {
            var loader = VariablesConfig.LongTermBBLoader
                ?? throw new NullReferenceException("请先调用VariablesConfig.SetLongTermBBLoader");
            LongTermContainer = await Load(loader, Name);
        }
        finally
        {
            _initialized = true;
        }
    }

    /// <summary>Takes the blackboard of a scene as the current one. The previous one is neither unloaded nor disposed.</summary>
    public async Task SwitchSceneBlackboard(SceneHandle curScene)
    {
        var loader = VariablesConfig.SceneBBLoader ?? throw new NullReferenceException("请先调用VariablesConfig.SetSceneBBLoader");
        CurrentSceneContainer = await Load(loader, curScene);
    }

    private async Task<IBlackboardContainer> Load<TKey>(IBlackboardLoader<TKey> loader, TKey key)
    {
        var container = (loader.IsAsyncOperation ? await loader.LoadAsync(key) : loader.Load(key)) ?? new TempBlackboard();
        container.Blackboard?.SetDomain(this);
        return container;
    }
}
