using System.Collections;

namespace App.Main;

/// <summary>Fits something to the screen's shape when it is created, and again each second while it is enabled.</summary>
public abstract class BaseScreenAdapter : SceneBehaviour
{
    private static readonly Wait Interval = Wait.Seconds(1);

    protected virtual void OnAwake()
    {
    }

    protected abstract void CheckScale(float width, float height);

    protected sealed override void OnCreated()
    {
        OnAwake();
        CheckScale(Screen.Width, Screen.Height);
    }

    protected override void OnEnabled() => StartRoutine(KeepChecking());

    protected override void OnDisabled() => StopAllRoutines();

    private protected T Require<T>()
        where T : class =>
        GetComponent<T>()
            ?? throw new InvalidOperationException($"The {GetType().Name} of {Node.Path} needs a {typeof(T).Name}.");

    private IEnumerator KeepChecking()
    {
        while (true)
        {
            yield return Interval;
            CheckScale(Screen.Width, Screen.Height);
        }
    }
}
