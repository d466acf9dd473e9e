namespace Lumwick.Orvu.Animation;

/// <summary>A tween of one value of the camera on its node, which runs only while the camera is there.</summary>
public abstract class QTMXTweenCameraValue : QTMXTweenSingleValue
{
    protected Camera? TargetCamera { get; private set; }

    protected override bool AdmitsBursts => false;

    protected override bool HasTarget => TargetCamera.IsAlive();

    protected override void FindTarget() => TargetCamera = GetComponent<Camera>();
}

/// <summary>Tweens the camera's field of view.</summary>
public sealed class QTMXTweenCameraFieldOfView : QTMXTweenCameraValue
{
    protected override bool TryRead(out float value)
    {
        value = TargetCamera?.FieldOfView ?? 0;
        return TargetCamera is not null;
    }

    protected override void Write(float value) => TargetCamera!.FieldOfView = value;

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the camera's orthographic size, once the delay is strictly over.</summary>
public sealed class QTMXTweenCameraSize : QTMXTweenCameraValue
{
    protected override bool TryRead(out float value)
    {
        value = TargetCamera?.OrthographicSize ?? 0;
        return TargetCamera is not null;
    }

    protected override void Write(float value)
    {
        if (accumulatedTime > startDelay)
            TargetCamera!.OrthographicSize = value;
    }

    protected override void OnFrame() => base.OnFrame();
}
