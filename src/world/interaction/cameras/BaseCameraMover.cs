using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Moves a camera by the presses that no entity and no control takes.</summary>
public abstract class BaseCameraMover : SceneBehaviour, IFallbackInputHandler
{
    public SimWorldInputModule? inputModule;

    public abstract bool IsMoving { get; }

    /// <summary>Whether the camera is moving because of that pointer.</summary>
    public abstract bool CheckIsMoving(int pointerId);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    public virtual void BeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void EndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Reserved for <see cref="CameraMovingSignal"/>; publishes nothing.</summary>
    public void BroadcastIsMoving(int pointerId, bool isMoving)
    {
    }

    protected override void OnCreated()
    {
        if (!inputModule.IsAlive())
            throw new InvalidOperationException($"The camera mover on '{Name}' has no {nameof(inputModule)}.");

        inputModule.RegisterFallbackIputHandler(this);
    }

    protected override void OnDestroyed() => inputModule?.RemoveFallbackIputHandler(this);
}
