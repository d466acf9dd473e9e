namespace Lumwick.Orvu.SimWorld;

/// <summary>A settings section that code reaches through its type.</summary>
public abstract class SettingsSectionBase<T> : ISettingsSection
    where T : SettingsSectionBase<T>, new()
{
    private static T? _current;
    private static int _revision;

    // A section of a sub-app's own type goes with its code; hooking the stop for one would pin that code instead.
    static SettingsSectionBase()
    {
        if (!typeof(T).Assembly.IsCollectible)
            Engine.Stopped += Forget;
    }

    /// <summary>The section of the loaded settings, or else a default one. The same object until the settings change.</summary>
    public static T Current
    {
        get
        {
            if (_current is null || _revision != SimWorldSettings.Revision)
            {
                _current = SimWorldSettings.Current.GetSection<T>() ?? CreateDefault();
                _revision = SimWorldSettings.Revision;
            }

            return _current;
        }
    }

    private static void Forget() => (_current, _revision) = (null, 0);

    private static T CreateDefault()
    {
        var section = new T();
        (section as IRequireSetup)?.Setup();
        return section;
    }
}
