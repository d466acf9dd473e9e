namespace App.Main;

/// <summary>Lets a UI-automation agent work the debug options, in a package that holds the file "autotest.json".</summary>
public static class AutoTest
{
    /// <summary>Null until it has been started.</summary>
    public static AutoTestAgent? Agent { get => field.IfAlive(); private set; }

    public static void Startup()
    {
        if (FiDi.Exists("autotest.json", FiDi.PathType.StreamingAssets))
            Initialize(force: false);
    }

    /// <param name="force">Replaces an agent that is running.</param>
    public static void Initialize(bool force)
    {
        if (force)
            Agent?.Node.DestroyNow();

        if (Agent is not null)
            return;

        Agent = new SceneNode(nameof(AutoTest)).KeepAcrossScenes().AddComponent<AutoTestAgent>();
        Agent.OnCommandReceived += OnCommandReceived;
    }

    /// <summary>Presses a debug button or, with an argument, sets a debug option.</summary>
    public static void OnCommandReceived(string groupName, string buttonName, string? arg)
    {
        if (string.IsNullOrEmpty(arg))
            Cheat.Invoke(groupName, buttonName);
        else
            Cheat.SetValue(groupName, buttonName, arg);
    }
}

/// <summary>Where an outside UI-automation tool hands its commands to the app.</summary>
public sealed class AutoTestAgent : SceneBehaviour
{
    /// <summary>Gets the group, the entry and, if one was given, the value.</summary>
    public event Action<string, string, string?>? OnCommandReceived;

    /// <summary>The first parameter is a JSON list of group, entry and optional value. False when it is not taken.</summary>
    public bool SendCommand(IReadOnlyList<LWJsonObject> parameters)
    {
        if (OnCommandReceived is null || parameters.FirstOrDefault()?.AsList<string>() is not [{ } group, { } entry, ..] words)
            return false;

        OnCommandReceived(group, entry, words.ElementAtOrDefault(2));
        return true;
    }
}
