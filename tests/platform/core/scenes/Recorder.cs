/*
 * Logs lifecycle callbacks into one static list that its instances share, in order of arrival.
 * Note adds the entry before it invokes Hook, so a hook finds its own call already listed. Take
 * returns the entries joined by spaces and empties the list.
 */
namespace Lumwick.Platform.Tests;

/// <summary>Writes each of its callbacks, with its node's name, into one list.</summary>
public class Recorder : SceneBehaviour, IAfterLoad, IValidated
{
    /// <summary>
    /// The list is static and outlives a host, so stopping the engine empties it for whatever runs
    /// next.
    /// </summary>
    static Recorder() => Engine.Stopped += Calls.Clear;

    public static List<string> Calls { get; } = [];

    public Action<string>? Hook { get; set; }

    public static string Take()
    {
        var calls = string.Join(' ', Calls);
        Calls.Clear();
        return calls;
    }

    public void OnAfterLoad() => Note("loaded");

    public void OnValidate() => Note("validated");

    protected override void OnCreated() => Note("created");

    protected override void OnEnabled() => Note("enabled");

    protected override void OnStart() => Note("start");

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnFrame() => Note("frame");

    protected override void OnLateFrame() => Note("late");

    protected override void OnDisabled() => Note("disabled");

    /// <summary>
    /// Both the component and its node must still be alive during this callback, or the entry reads
    /// dead.
    /// </summary>
    protected override void OnDestroyed() => Note(this.IsAlive() && Node.IsAlive() ? "destroyed" : "dead");

    protected override void OnPause(bool paused) => Note("pause");

    protected override void OnQuit() => Note("quit");

    private void Hear(string text) => Note(text);

    private void Note(string call)
    {
        Calls.Add($"{Name}.{call}");
        Hook?.Invoke(call);
    }
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder;
