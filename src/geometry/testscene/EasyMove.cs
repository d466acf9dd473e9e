/*
 * Walks a node by joystick: OnFrame sets the idle flag from the held state, maps the stick through
 * the view's axes onto the ground plane, then turns and steps the node. It leaves early when no
 * finger is held or no ground direction remains, so such frames change neither rotation nor
 * position.
 */
using Tarnel;

namespace Perlan.Test;

/// <summary>Moves its node over the ground in the joystick's direction as the camera sees it, within bounds.</summary>
public sealed class EasyMove : SceneBehaviour
{
    [Authored] public Camera? gameCamera;
    [Authored] public JoyStrick? joyStrick;
    [Authored] public Bounds moveBounds;
    [Authored] public bool LookAt = true;
    [Authored] public string idleAnimName = "Idle";
    [Authored] public Animator? animator;
    [Authored] public float speed = 1;
    [Authored] public bool DrawGizmos;

    public int idleID;

    protected override void OnFrame()
    {
        if (DrawGizmos && GizmosHelper.Lines is { } lines)
        {
            DrawBounds(lines);
        }

        var held = joyStrick is not null && joyStrick.TouchID != HeldTouch.None;
        animator?.SetBool(idleAnimName, !held);
        if (!held)
        {
            return;
        }

        var view = gameCamera is not null ? gameCamera.Transform : Transform;
        var input = joyStrick!.Direction;
        var along = view.Right * input.x + view.Forward * input.y;
        // Height is dropped before normalising, so a tilted camera does not slow the walk.
        along = new Vector3(along.x, 0, along.z);
        var length = along.Magnitude;
        if (length <= 1e-5f)
        {
            return;
        }

        along /= length;
        if (LookAt)
        {
            Transform.rotation = Quaternion.LookRotation(along);
        }

        var moved = Transform.position + along * speed * Time.Delta;
        // The clamp covers y too, although the step itself is flat.
        Transform.position = Vector3.Min(Vector3.Max(moved, moveBounds.Min), moveBounds.Max);
    }

    /// <summary>The twelve edges of the bounds, where a debugging tool shows lines.</summary>
    private void DrawBounds(IDebugLines lines)
    {
        var (min, max) = (moveBounds.Min, moveBounds.Max);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < corners.Length; i++)
        {
            // Bits 0, 1 and 2 of i pick max over min for x, y and z: corner 5 is (max.x, min.y,
            // max.z).
            corners[i] = new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z);
        }

        for (var i = 0; i < corners.Length; i++)
        {
            for (var bit = 1; bit < corners.Length; bit <<= 1)
            {
                // Only the end with the bit clear draws, so no edge comes twice: 8 × 3 / 2 = 12.
                if ((i & bit) == 0)
                {
                    lines.DrawLine(corners[i], corners[i | bit], GizmosHelper.Color);
                }
            }
        }
    }
}
