namespace App.Main;

/// <summary>The start-up hook for plug-ins, of which the app has none.</summary>
public sealed class PluginInitilizer : IDisposable
{
    private static PluginInitilizer? _instance;

    static PluginInitilizer() => Engine.Stopped += () => _instance = null;

    public static PluginInitilizer Instance => _instance ??= new();

    public void Init()
    {
    }

    public void Dispose() => _instance = null;
}
