namespace Lumwick.Orvu.Timeline;

/// <summary>
/// A point of a timeline that, when the playhead reaches it, runs code registered under a key or an authored event, sets the
/// playback speed and jumps; the calls and the jump each may be limited to a number of times.
/// </summary>
public sealed class EventMarker : TimelineMarker
{
    /// <summary>Where the marker sends the playhead.</summary>
    public enum JumpType
    {
        None = 0,
        JumpToMarker = 2,
        JumpToTime = 4,
    }

    /// <summary>What the marker runs.</summary>
    [Flags]
    public enum ExecuteType
    {
        None = 0,
        EngineEvent = 2,
        Action = 4,
    }

    [Authored]
    private bool _retroactive;

    [Authored]
    private bool _emitOnce;

    [Authored]
    private string _markerID = "";

    [Authored]
    private JumpType _jumpType;

    [Authored]
    private EventMarker? _jumpMarker;

    [Authored]
    private float _jumpTime;

    [Authored]
    private int _jumpCount = -1;

    [Authored]
    private bool _setSpeed;

    [Authored]
    private float _speed;

    [Authored]
    private ExecuteType _executeEventType;

    [Authored]
    private int _targetEventIndex;

    [Authored]
    private string _stringKey = "";

    [Authored]
    private int _executeEventCount = -1;

    public override bool Retroactive => _retroactive;

    public override bool EmitOnce => _emitOnce;

    public string MarkerID => _markerID;

    /// <summary>The marker's identity as a notification: the property id of its id text.</summary>
    public int Id => PropertyId.Of(_markerID ?? "").Value;

    public JumpType MarkerJumpType => _jumpType;

    public EventMarker? JumpMarker => _jumpMarker;

    public float JumpTime => _jumpTime;

    public int JumpCount => _jumpCount;

    public bool IsExecuteJump => _jumpType != JumpType.None;

    public bool SetSpeed => _setSpeed;

    public float Speed => _speed;

    public int TargetEventIndex => _targetEventIndex;

    public string StringKey => _stringKey;

    public int ExecuteEventCount => _executeEventCount;

    /// <summary>Always true: every marker may run its events, within its count.</summary>
    public bool IsExecuteEvent => true;

    public bool ExecuteEngineEvent => _executeEventType.HasFlag(ExecuteType.EngineEvent);

    public bool ExecuteStringAction => _executeEventType.HasFlag(ExecuteType.Action);
}

/// <summary>A marker track that holds event markers.</summary>
public sealed class EventMarkerTrack : MarkerTrack;
