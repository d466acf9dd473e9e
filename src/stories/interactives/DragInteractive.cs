/*
 * Slides its panel in, then lets the child drag a prop onto a target. Init enables dragging and
 * starts the hint loop, whose passes also pulse the prop. OnDown remembers where the prop was, and
 * OnDragEnd either completes or sends it back there for another try.
 */
using Lumwick.Platform.UI;

namespace Story;

/// <summary>A little interactive that slides in and completes when the child drops its prop on the target.</summary>
public sealed class DragInteractive : LittleInteractivBase
{
    private const float SlideFrom = 680;
    private const float SlideTime = 0.5f;
    private const float GrabScale = 1.2f;
    private const float GrabTime = 0.15f;
    private const float ReturnTime = 0.3f;
    private const float SilentPass = 1.5f;
    private const int PulseLoops = 6;

    public Camera? Camera;
    public SceneNode? Prop;
    public SceneNode? Hit;
    public string TipVoiceKey = "";
    public AudioClip? MoveSound;
    public AudioClip? ClickSound;

    [Authored]
    private float _timeInterval = 3.5f;

    private Vector3 _origin;
    private bool _isDown;

    public override void Complete() => CompleteWithHint(TipVoiceKey);

    protected override void OnStart()
    {
        // Only the renderer is switched off; the node stays in use for the hit test in OnDragEnd.
        if (Hit?.GetComponent<MeshRenderer>() is { } mesh)
            mesh.Enabled = false;

        if (MoveSound is not null)
            StoryAudio.PlaySound(MoveSound, Aud.PlayPolicy.MultipleIgnoreSameKey);

        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(SlideFrom, rect.AnchoredPosition.y);
            // Dragging and hints start only when the slide is over; a node without a RectTransform
            // skips the slide and starts at once.
            rect.TweenAnchoredPosition(Axis.Horizontal, 0, SlideTime).WithOwner(Node).OnComplete(Init);
        }
        else
        {
            Init();
        }
    }

    private void Init()
    {
        Prop?.OnDrag3D(Camera, OnDown, dragEnd: OnDragEnd);
        StartRoutine(Tiping(TipVoiceKey, _timeInterval, SilentPass, _timeInterval, Pulse));
    }

    private void Pulse()
    {
        // _isDown stays true from the press until a missed prop is back, so the pulse never
        // competes with the grab and return tweens for the scale.
        if (_isDown || Prop is null)
            return;

        var own = Prop.Transform.localScale;
        Prop.Transform.TweenScale(new Vector3(GrabScale, GrabScale, GrabScale), GrabTime)
            .WithLoops(PulseLoops, TweenLoop.Yoyo).WithOwner(Prop).OnComplete(() => Prop.Transform.localScale = own);
    }

    private void OnDown(DragEvent3D drag)
    {
        if (ClickSound is not null)
            StoryAudio.PlaySound(ClickSound, Aud.PlayPolicy.MultipleIgnoreSameKey);

        _isDown = true;
        _origin = drag.Transform.position;
        drag.Transform.TweenScale(new Vector3(GrabScale, GrabScale, GrabScale), GrabTime).WithOwner(drag.Node);
    }

    private void OnDragEnd(DragEvent3D drag)
    {
        // Stops a grab tween that may still run after a short drag, before the return tweens take
        // over.
        Tweens.Kill(drag.Transform);
        // Off during the return, since a new press midway would store that point as _origin; it
        // stays off after a hit.
        drag.Enabled = false;
        if (Hit is not null && Camera is not null && StoryCommon.IsRayHit(Hit, Camera, drag.Transform.position, ~0))
        {
            Complete();
            return;
        }

        drag.Transform.TweenScale(Vector3.One, ReturnTime).WithOwner(drag.Node);
        drag.Transform.TweenPosition(_origin, ReturnTime).WithOwner(drag.Node).OnComplete(() =>
        {
            drag.Enabled = true;
            _isDown = false;
        });
    }
}
