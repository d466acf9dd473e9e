using System.Collections;

namespace StoryPlus;

// Story scenes and sub-app code bind these members by the names that they have always had.

/// <summary>
/// A bubble transition: its copy plays looping bubbles and freezes others on screen while a big interactive loads or unloads,
/// and once released lets them move on and goes two seconds later. Showing one switches fog off for good.
/// </summary>
public sealed class MaskQipaoTrans : TransictionBase
{
    private const float FreezeAfter = 1;
    private const float GoneAfter = 2;

    /// <summary>Bubbles that loop while the transition lasts, and finish their round once it is released.</summary>
    public List<ParticleSystem> xunhuanParticles = [];

    /// <summary>Bubbles that stand still a second after the transition shows, and move on once it is released.</summary>
    public List<ParticleSystem> pauseParticles = [];

    /// <summary>A bubble transition that sub-app code may note; cleared when any bubble transition is destroyed.</summary>
    public static MaskQipaoTrans? Ins;

    private Cast.ICaster? _quitCaster;
    private Action? _onQuit;

    static MaskQipaoTrans() => Engine.Stopped += () => Ins = null;

    /// <summary>Makes a copy of this node that lives across scene loads until it is released or its sub-app quits.</summary>
    public override void CreatTransiction(Action<SceneNode>? createdCallback, Action? continuation)
    {
        var copy = Node.Instantiate();
        copy.KeepAcrossScenes();
        copy.GetComponent<MaskQipaoTrans>()?.EndWithSubApp();
        copy.SetActive(true);
        createdCallback?.Invoke(copy);
        StartShow(continuation);
    }

    /// <summary>Lets the bubbles move on and finish, and destroys the node two seconds of real time later.</summary>
    public override void DestoryTransiction(Action? continuation)
    {
        StopAllRoutines();
        foreach (var system in xunhuanParticles)
            system.IfAlive()?.Loop = false;

        foreach (var system in pauseParticles)
            system.IfAlive()?.Play();

        StartRoutine(DestroyLater());
    }

    protected override void OnEnabled()
    {
        if (RenderSettings.Fog)
            RenderSettings.Fog = false;

        StartRoutine(FreezeLater());
    }

    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnDestroyed()
    {
        Ins = null;
        if (_onQuit is not null)
            _quitCaster?.Remove(MessageNames.Quit, _onQuit);

        (_quitCaster, _onQuit) = (null, null);
    }

    /// <summary>
    /// A copy outlives scene loads, so a story left before the copy was released (the back key while a big interactive
    /// loads, or a quit from inside it) would leave its bubbles over every later scene: the sub-app's quit ends it too.
    /// </summary>
    private void EndWithSubApp()
    {
        if (SubAppSystem.CurrentSubApp is not { } subApp)
            return;

        (_quitCaster, _onQuit) = (subApp.Caster, Node.Destroy);
        _quitCaster.Add(MessageNames.Quit, _onQuit);
    }

    private IEnumerator FreezeLater()
    {
        yield return Wait.RealSeconds(FreezeAfter);
        foreach (var system in pauseParticles)
            system.IfAlive()?.Pause();
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.RealSeconds(GoneAfter);
        Node.Destroy();
    }
}
