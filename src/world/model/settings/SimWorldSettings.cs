namespace Lumwick.Orvu.SimWorld;

/// <summary>One subject of the world's settings.</summary>
public interface ISettingsSection : IUnion<ISettingsSection>;

/// <summary>A section that changes something outside itself while its settings are loaded.</summary>
public interface IRequireSetup
{
    void Setup();

    void Teardown();
}

/// <summary>
/// The asset with the world's tunable values. Code reads them through <see cref="SettingsSectionBase{T}.Current"/>.
/// </summary>
public sealed class SimWorldSettings : ConfigAsset, IAfterLoad, IBeforeStore
{
    private static SimWorldSettings? _cur;

    [Authored, Packed]
    private List<ISettingsSection?>? _sections = [];

    [Authored]
    private SelfSerializeContext? _serializeCtx;

    static SimWorldSettings()
    {
        Engine.Stopped += () =>
        {
            Unload();
            OnSettingsChanged = null;
        };
        Engine.ReleasingCode += code => OnSettingsChanged = OnSettingsChanged.Without(code);
    }

    /// <summary>Raised after every load and unload.</summary>
    public static event Action? OnSettingsChanged;

    /// <summary>Empty settings when none are loaded.</summary>
    public static SimWorldSettings Current => _cur = _cur.IfAlive() ?? new SimWorldSettings();

    /// <summary>
    /// Changes with every load and unload. Sections compare it, since a subscription would pin a sub-app's type.
    /// </summary>
    internal static int Revision { get; private set; }

    public static void Load(SimWorldSettings? settings)
    {
        Unload();
        _cur = settings.IfAlive();
        Revision++;
        _cur?.TellSections(section => section.Setup);
        OnSettingsChanged?.Invoke();
    }

    public static void Unload()
    {
        _cur?.TellSections(section => section.Teardown);
        _cur = null;
        Revision++;
        OnSettingsChanged?.Invoke();
    }

    public void AddSection(ISettingsSection section) => (_sections ??= []).Add(section);

    /// <summary>The first section that is a <typeparamref name="T"/>.</summary>
    public T? GetSection<T>() where T : class => _sections.FirstOfType<T>();

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);

    private void TellSections(Func<IRequireSetup, Action> step)
    {
        foreach (var section in _sections?.OfType<IRequireSetup>() ?? [])
            step(section).InvokeLogged();
    }
}
