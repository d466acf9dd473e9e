using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Watches the Escape key, which is the device's back key.</summary>
public sealed class EscapeHandlingScript : SceneBehaviour
{
    private static readonly TimeSpan Debounce = TimeSpan.FromSeconds(0.75);

    private static long? _lastPress;

    private readonly Cheat.Entry _cheat = Cheat.Entry.Button("模拟设备返回键", ClickExit);

    static EscapeHandlingScript() => Engine.Stopped += () => _lastPress = null;

    /// <summary>
    /// One press, from the key, the host or the debug panel. It is dropped when it follows another too closely.
    /// </summary>
    public static void ClickExit()
    {
        if (_lastPress is { } last && Time.Clock.GetElapsedTime(last) < Debounce)
            return;

        _lastPress = Time.Clock.GetTimestamp();
        EscapeHandler.__Trigger__();
    }

    protected override void OnEnabled() => AppCheats.Add(_cheat);

    protected override void OnFrame()
    {
        if (Input.WasPressed(KeyCode.Escape))
            ClickExit();
    }

    protected override void OnDisabled()
    {
        if (!Engine.IsQuitting)
            AppCheats.Remove(_cheat);
    }
}
