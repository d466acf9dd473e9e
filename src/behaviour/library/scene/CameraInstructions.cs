using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions on a camera.</summary>
public abstract class IN_CameraBase : IN_ComponentBase<Camera>
{
    protected abstract EvalResult OnExecute(Camera camera);

    protected sealed override EvalResult Execute(Camera component) => OnExecute(component);
}

/// <summary>The base of the conversions between screen and world.</summary>
public abstract class CameraConversion(Func<Camera, Vector3, Vector3> convert) : IN_CameraBase
{
    public Vector3Ref? position;

    /// <summary>No camera is stereoscopic, so all eyes see the same.</summary>
    public Eye eye = Eye.Mono;

    public Vector3Ref? result;

    public enum Eye
    {
        Left,
        Right,
        Mono,
    }

    protected override EvalResult OnExecute(Camera camera) => result.Write(convert(camera, position.Read()));
}

/// <summary>Finds the world point behind a screen point.</summary>
public sealed class IN_CameraScreenToWorldPoint() : CameraConversion((camera, screen) => camera.ScreenToWorldPoint(screen));

/// <summary>Finds where a world point lies on the screen.</summary>
public sealed class IN_CameraWorldToScreenPoint() : CameraConversion((camera, world) => camera.WorldToScreenPoint(world));

/// <summary>Puts the main camera into a variable.</summary>
public sealed class IN_SetMainCamera : BasicInstruction
{
    public ComponentRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) =>
        Camera.Main is { } camera ? result.Write(camera) : EvalResult.Failed;
}
