using Lumwick.Platform.UI;

namespace Lumwick.GamePlay;

/// <summary>Turns mouse clicks or touches on the water into impacts, at most one every <see cref="InputTimeStep"/>.</summary>
public sealed class PWaterDefaultInput : WaterInput
{
    private const float StillSqrDistance = 1e-10f;
    private const float ParallelDot = 1e-6f;

    /// <summary>Half the side of the water plane in its local space.</summary>
    private const float PlaneExtent = 0.5f;

    /// <summary>The camera whose screen the pointer is on; without it nothing is sent.</summary>
    public Camera? ImpactCamera;
    public float Power = 0.1f;

    /// <summary>The least number of seconds between two impacts.</summary>
    public float InputTimeStep = 0.02f;
    public PointerMode PType = PointerMode.Mouse;
    public MouseTriggerType MouseTrigger = MouseTriggerType.Click;
    public MouseType MouseIndex = MouseType.Left;
    public MouseMoveType MouseMove = MouseMoveType.All;

    /// <summary>How many touches are looked at.</summary>
    public int MaxTouchCount = 1;
    public TouchTriggerType TouchTrigger = TouchTriggerType.Began;
    public TouchMoveType TouchMove = TouchMoveType.All;

    /// <summary>The fall-off divisor of the impacts.</summary>
    public float InputFade = 4;
    public float InputRadius = 0.05f;

    private float _timer;
    private Vector3 _lastMousePos;

    /// <summary>
    /// Where a plane (normal, offset) meets the ray: true in front of its origin; enter is 0 for a parallel ray.
    /// </summary>
    public static bool RayCast(Vector4 plane, Ray ray, out float enter)
    {
        var normal = new Vector3(plane.x, plane.y, plane.z);
        var d = Vector3.Dot(ray.Direction, normal);
        enter = MathF.Abs(d) < ParallelDot ? 0 : (-Vector3.Dot(ray.Origin, normal) - plane.w) / d;
        return enter > 0;
    }

    /// <summary>The point where the ray meets the plane: 1 in front of its origin, -1 behind, 0 (with zero) for none.</summary>
    public static int RayCast(Vector4 plane, Ray ray, out Vector3 pos)
    {
        RayCast(plane, ray, out float enter);
        if (enter == 0)
        {
            pos = Vector3.Zero;
            return 0;
        }

        pos = ray.Origin + ray.Direction * enter;
        return enter > 0 ? 1 : -1;
    }

    public void HandleMouse()
    {
        var state = Utility.GetMouseInput((int)MouseIndex);
        var fire = MouseTrigger switch
        {
            MouseTriggerType.Down => state.x,
            MouseTriggerType.Up => state.z,
            MouseTriggerType.Press => state.y,
            _ => state.zx,
        };
        if (fire)
        {
            Output(Input.MousePosition);
        }
    }

    public void HandleTouch()
    {
        var states = Utility.GetTouchInput();
        var fingers = Input.Fingers;
        for (var i = 0; i < Math.Min(MaxTouchCount, states.Length); i++)
        {
            var fire = TouchTrigger switch
            {
                TouchTriggerType.Began => states[i].x,
                TouchTriggerType.Touch => states[i].y,
                _ => states[i].z,
            };
            if (fire)
            {
                Output(fingers[i].Position);
            }
        }
    }

    /// <summary>Sends an impact where the screen point meets the water, when the movement filter and the timer allow.</summary>
    public void Output(Vector3 posSS)
    {
        if (!ImpactCamera.IsAlive())
        {
            return;
        }

        var still = ((Vector3)Input.MousePosition - _lastMousePos).SqrMagnitude < StillSqrDistance;
        var filter = PType == PointerMode.Mouse ? (int)MouseMove : (int)TouchMove;
        if ((filter == (int)MouseMoveType.Wait && !still) || (filter == (int)MouseMoveType.Move && still) || _timer > 0)
        {
            return;
        }

        _timer = InputTimeStep;
        if (GetImpactPos(posSS, out var point))
        {
            Send(point, InputRadius, Power, InputFade);
        }
    }

    /// <summary>Where the camera's ray through the screen point meets the water plane, in the water's local space.</summary>
    public bool GetImpactPos(Vector3 posSS, out Vector3 result)
    {
        var water = Solver is { } solver ? solver.Transform : Transform;
        var ray = ImpactCamera!.ScreenPointToRay(posSS);
        var local = new Ray(water.InverseTransformPoint(ray.Origin), water.InverseTransformVector(ray.Direction));
        if (RayCast(new Vector4(0, 1, 0, 0), local, out result) == 0)
        {
            result = new Vector3(2, 2, 2);
            return false;
        }

        return MathF.Abs(result.x) <= PlaneExtent && MathF.Abs(result.z) <= PlaneExtent;
    }

    protected override void OnFrame()
    {
        if (PType == PointerMode.Touch)
        {
            HandleTouch();
        }
        else
        {
            HandleMouse();
        }

        if (_timer > 0)
        {
            _timer -= Time.Delta;
        }

        _lastMousePos = Input.MousePosition;
    }
}
