using System.Text;
using static JQV.Scene;

namespace JQV.Impl.Switching;

/// <summary>The stack of scenes passed through. Entering a scene drops those of its sub-app that rank no higher.</summary>
public class GoBackManager : ISceneGoBackManager
{
    private readonly List<SceneGoBackInfo> _stack = [];
    private Log.ILogger? _logger;

    /// <summary>The scene now shown, which is not on the stack.</summary>
    protected SceneGoBackInfo? Current { get; private set; }

    public virtual ISwitchSession? GoBack(ISwitchSceneAnimation? animation) => GoBack(Tag.Module, animation);

    public virtual ISwitchSession? GoBack(Tag tag, ISwitchSceneAnimation? animation)
    {
        RefuseWhileSwitching();
        return GoBackInternal(entry => entry.Tag >= tag, animation);
    }

    public virtual ISwitchSession? GoRoot(ISwitchSceneAnimation? animation)
    {
        RefuseWhileSwitching();
        return _stack.Count == 0 ? null : SwitchScene(PopDownTo(0), animation);
    }

    public virtual IGoBackInfo? Peek(Tag tag = Tag.Module) => _stack.FindLast(entry => entry.Tag >= tag);

    public virtual void Clear()
    {
        _stack.Clear();
        Current = null;
    }

    public virtual void SetCurrentScene(string key, LoadFrom loadFrom, Tag tag)
    {
        PrintDebugInfo("Set Before");
        var subAppId = loadFrom == LoadFrom.AssetBundle && SubApps?.Current is { IsUnloaded: false } subApp ? subApp.Id : null;
        var previous = Current;
        Current = new SceneGoBackInfo(key, tag, loadFrom, subAppId);
        if (previous is not null)
        {
            _stack.Add(previous);
            CompactStack(Current);
        }

        PrintDebugInfo("Set After");
    }

    public virtual void TagCurrentScene(Tag tag)
    {
        if (Current is null)
            return;

        Current.Tag = tag;
        CompactStack(Current);
        PrintDebugInfo("Change Current");
    }

    /// <summary>Prepares the switch to the newest entry that matches, or else to the oldest; null on an empty stack.</summary>
    protected ISwitchSession? GoBackInternal(Predicate<SceneGoBackInfo> match, ISwitchSceneAnimation? animation)
    {
        PrintDebugInfo("GoBack Before");
        if (_stack.Count == 0)
            return null;

        var target = PopDownTo(Math.Max(_stack.FindLastIndex(match), 0));
        PrintDebugInfo("GoBack After");
        return SwitchScene(target, animation);
    }

    /// <summary>Whether <paramref name="entry"/> is where the way to the current scene began.</summary>
    protected virtual bool WillStopTrace(SceneGoBackInfo entry, SceneGoBackInfo current) =>
        entry.SubAppId != current.SubAppId
        || entry.Tag > current.Tag
        || (entry.Tag == current.Tag && entry.SceneName == current.SceneName);

    private static void RefuseWhileSwitching()
    {
        if (IsSwitching)
            throw new SwitchSceneAlreadyStartedException();
    }

    private void CompactStack(SceneGoBackInfo current)
    {
        var index = _stack.FindLastIndex(entry => WillStopTrace(entry, current));
        if (index < 0)
            return;

        var source = _stack[index];
        var isReturn = (source.SubAppId, source.SceneName, source.LoadFrom)
            == (current.SubAppId, current.SceneName, current.LoadFrom);
        KeepBottom(isReturn ? index : index + 1);
    }

    private SceneGoBackInfo PopDownTo(int index)
    {
        var entry = _stack[index];
        KeepBottom(index);
        return entry;
    }

    private void KeepBottom(int count) => _stack.RemoveRange(count, _stack.Count - count);

    private ISwitchSession SwitchScene(SceneGoBackInfo entry, ISwitchSceneAnimation? animation)
    {
        // Forgotten, so that it is not pushed when the target is recorded.
        Current = null;
        return entry.SubAppId is { Length: > 0 } id && SubApps?.Current is { } running && running.Id != id
            ? new SubAppStartupSceneSwitchSession(id, entry.SceneName, entry.Tag, animation)
            : GetOrCreateSession(entry.SceneName, entry.LoadFrom, entry.Tag, animation);
    }

    private void PrintDebugInfo(string action)
    {
        _logger ??= Log.GetLogger(GetType().Name, Log.LogLevel.Error);
        _logger?.TryLog(Log.LogLevel.Info, () =>
        {
            var text = new StringBuilder($"--- GoBackAction: {action} ---\nc: {Current?.ToString() ?? "null"}\n---\n");
            for (var i = _stack.Count - 1; i >= 0; i--)
                text.Append($"{i}: {_stack[i]}\n");

            return text;
        });
    }
}
