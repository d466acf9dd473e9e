/*
 * Measures how far a held pointer travels and completes when enough has been rubbed. OnFrame sorts
 * each frame into press, lift, outside the area, or rubbing; only rubbing moves the effect and
 * reduces Disctance. Lift then decides between completing and waiting for another stroke.
 */
using Lumwick.Platform.UI;

namespace Story;

// Scenes bind these names as they stand.

/// <summary>A little interactive that completes once the child has rubbed far enough, inside its area when it has one.</summary>
public sealed class TouchInteractive : LittleInteractivBase
{
    private const float FirstPause = 3.5f;
    private const float SilentPass = 1.5f;
    private const float Pause = 5;

    public string TipVoiceKey = "";
    public Transform? FollowEffect;
    public SceneNode? FingerTip;
    public Camera? Camera;

    /// <summary>The rubbing distance still needed, in screen pixels.</summary>
    public float Disctance;

    public bool IsAreaLimit;
    public SceneNode? Area;

    /// <summary>
    /// True from a press until Lift has handled its release, so the idle frames that follow do
    /// nothing.
    /// </summary>
    private bool _state;
    private bool _isComplete;
    private Vector2 _lastPosition;
    private Vector2 _currentPosition;
    private Ray _ray;
    private float _distance;
    private Plane _plane;
    private bool _effectPlaying;

    public override void Complete() => CompleteWithHint(TipVoiceKey);

    protected override void OnStart()
    {
        // The plane faces along the camera's view through the effect's starting point, so the
        // effect keeps that depth while it follows the pointer.
        if (FollowEffect is not null && Camera is not null)
            _plane = new Plane(Camera.Transform.Forward.Normalized, FollowEffect.position);

        StartRoutine(Tiping(TipVoiceKey, FirstPause, SilentPass, Pause));
    }

    protected override void OnFrame()
    {
        if (_isComplete)
            return;

        _currentPosition = Input.PointerPosition;
        if (Input.WasPointerPressed)
        {
            _state = true;
            FingerTip?.SetActive(false);
            // Starting from the press point keeps the jump from the previous stroke out of the
            // distance.
            _lastPosition = _currentPosition;
        }
        else if (!Input.IsPointerHeld)
        {
            Lift();
        }
        else if (IsAreaLimit && Area is not null && Camera is not null
            && !StoryCommon.IsRayHit(Area, Camera, _currentPosition, ~0))
        {
            StopFollow();
        }
        else
        {
            UpdateFollowPosition(_currentPosition);
            // The flag makes the effect start once per stretch of rubbing and not on every frame.
            if (!_effectPlaying && FollowEffect is not null)
                StoryCommon.PlayEffect(FollowEffect.Node);

            _effectPlaying = true;
            // The remainder carries over between strokes: from 500, a stroke of 300 leaves 200,
            // and a later one of 210 gives -10, which completes on lift.
            Disctance -= Vector2.Distance(_lastPosition, _currentPosition);
            _lastPosition = _currentPosition;
        }
    }

    /// <summary>Places the follow effect where the pointer's ray meets its plane.</summary>
    public void UpdateFollowPosition(Vector2 position)
    {
        if (FollowEffect is null || Camera is null)
            return;

        _ray = Camera.ScreenPointToRay(new Vector3(position.x, position.y, 0));
        // When the ray misses the plane the distance is 0, which puts the effect at the ray's
        // origin.
        _distance = _plane.Raycast(_ray, out var along) ? along : 0;
        FollowEffect.position = _ray.GetPoint(_distance);
    }

    private void Lift()
    {
        if (!_state)
            return;

        _state = false;
        // Completion is decided on lift, not during the stroke, and exactly 0 is not yet enough.
        if (Disctance < 0)
        {
            _isComplete = true;
            Complete();
            return;
        }

        FingerTip?.SetActive(true);
        StopFollow();
    }

    private void StopFollow()
    {
        if (FollowEffect is not null)
            StoryCommon.StopEffect(FollowEffect.Node, isClear: false);

        _effectPlaying = false;
    }
}
