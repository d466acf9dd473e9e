namespace Lumwick.Platform;

/// <summary>
/// Plays a video file with its sound, decoding on the frame thread as its clock passes each frame. Its events come in a frame
/// after the call that caused them. A paused or ended player keeps showing its last picture; disabling it stops it, and
/// enabling it again prepares it anew and plays.
/// </summary>
public sealed class VideoPlayer : SceneBehaviour
{
    /// <summary>How far the sound is decoded ahead of what is heard.</summary>
    private const double SoundAhead = 0.5;

    /// <summary>
    /// A clock further than this from the sound's has jumped, or the sound has ended: the frame clock goes on alone.
    /// </summary>
    private const double FollowWithin = 0.25;

    /// <summary>Keeps a time that lands on a frame's start, give or take rounding, on that frame.</summary>
    private const double FrameSlack = 1e-6;

    private const int SoundChunkSamples = 16384;

    private readonly VideoDisplay _display = new();
    private readonly VideoPlane _plane;
    private float[]? _soundChunk;
    private int _chunkStart;
    private int _chunkEnd;

    [Authored] private string? _url;
    [Authored] private VideoClip? _clip;
    [Authored] private float _volume = 1;
    [Authored] private bool _mute;

    private IVideoDecoder? _decoder;
    private VideoInfo _info;
    private Texture2D? _picture;
    private AudioStream? _sound;
    private Phase _phase;
    private bool _playing;
    private bool _startDue;
    private bool _ended;
    private bool _playWhenPrepared;
    private bool _resumeOnEnable;
    private bool _enableDue;
    private int _preparedInFrame = -1;
    private int _playedInFrame = -1;
    private double _time;
    private double _soundBase;
    private long _shown = -1;
    private long _decoded = -1;
    private bool _reportDue;
    private Seek? _seek;
    private Camera? _planeCamera;
    private RenderTexture? _drawnTarget;
    private bool _targetOutdated;

    static VideoPlayer() => Engine.Stopped += () => Decoders = AvDecoderFactory.Instance;

    public VideoPlayer() => _plane = new VideoPlane(this, _display);

    /// <summary>Once the picture and the sound are ready to play.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>At every change to playing, also after a pause.</summary>
    public event Action<VideoPlayer>? Started;

    /// <summary>At the end of the video, and of every pass of a looping one.</summary>
    public event Action<VideoPlayer>? ReachedEnd;

    /// <summary>
    /// With the index of each new picture, while <see cref="SendFrameReadyEvents"/> is on; switched on later, it still tells of
    /// the picture shown then.
    /// </summary>
    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>When the video cannot be opened, with a message that names the file; it is logged too.</summary>
    public event Action<VideoPlayer, string>? Failed;

    private enum Phase
    {
        Idle,
        Preparing,
        Prepared,
    }

    /// <summary>
    /// The path of the file to play. Setting another drops <see cref="Clip"/> and closes the video that is open; the next
    /// <see cref="Prepare"/> or <see cref="Play"/> opens the new one.
    /// </summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (value != _url || _clip is not null)
                ChangeSource(value, null);
        }
    }

    /// <summary>
    /// The clip asset to play. Setting another drops <see cref="Url"/> and closes the video that is open; the next
    /// <see cref="Prepare"/> or <see cref="Play"/> opens the new one.
    /// </summary>
    public VideoClip? Clip
    {
        get => _clip.IfAlive();
        set
        {
            if (value != _clip || _url is not null)
                ChangeSource(null, value);
        }
    }

    /// <summary>Plays as soon as it is enabled, when it has a source.</summary>
    [Authored]
    public bool PlayOnEnable { get; set; } = true;

    [Authored]
    public bool Loop { get; set; }

    [Authored]
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraFarPlane;

    /// <summary>The camera on whose plane the picture is drawn; it may change while the video plays.</summary>
    [Authored]
    public Camera? TargetCamera { get => field.IfAlive(); set; }

    [Authored]
    public RenderTexture? TargetTexture { get => field.IfAlive(); set; }

    [Authored]
    public VideoAspectRatio AspectRatio { get; set; }

    /// <summary>Raises <see cref="FrameReady"/> for each new picture. Off until it is switched on.</summary>
    public bool SendFrameReadyEvents { get; set; }

    /// <summary>The volume of the sound, from 0 to 1. At 0 the sound goes on, unheard.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            _sound?.Volume = _volume;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _sound?.Mute = value;
        }
    }

    public bool IsPrepared => _phase == Phase.Prepared;

    public bool IsPlaying => _playing || _playWhenPrepared;

    public bool IsPaused => _phase == Phase.Prepared && !_playing;

    /// <summary>The current picture, or null before the first preparation. It is the player's: do not destroy it.</summary>
    public Texture2D? Texture => _picture.IfAlive();

    public int Width => _info.Width;

    public int Height => _info.Height;

    /// <summary>Pictures a second, once prepared.</summary>
    public double FrameRate => _info.FrameRate;

    public long FrameCount => _info.FrameCount;

    /// <summary>In seconds, once prepared.</summary>
    public double Length => _info.Length;

    /// <summary>Seconds from the start. Setting it moves there at the next frame, also before the player is prepared.</summary>
    public double Time
    {
        get => _seek is { } seek ? SecondsOf(seek) : _time;
        set => _seek = new Seek(Math.Max(0, double.IsNaN(value) ? 0 : value), -1);
    }

    /// <summary>
    /// The index of the picture shown. Setting it moves there at the next frame, also before the player is prepared.
    /// </summary>
    public long Frame
    {
        get => _seek is { } seek ? FrameOf(seek) : Math.Max(_shown, 0);
        set => _seek = new Seek(0, Math.Max(0, value));
    }

    /// <summary>For tests: how players open files.</summary>
    internal static IVideoDecoderFactory Decoders { get; set; } = AvDecoderFactory.Instance;

    private string? SourcePath => Clip?.Path ?? (string.IsNullOrWhiteSpace(_url) ? null : _url);

    /// <summary>
    /// Opens the video in a coming frame and raises <see cref="Prepared"/>. A prepared or preparing player ignores it.
    /// </summary>
    public void Prepare()
    {
        if (_phase != Phase.Idle || !CanRun(nameof(Prepare)))
            return;

        _phase = Phase.Preparing;
        _preparedInFrame = Lumwick.Platform.Time.FrameCount;
    }

    /// <summary>Plays from the current time, preparing first when needed; an ended video starts over.</summary>
    public void Play()
    {
        if (!CanRun(nameof(Play)))
            return;

        if (_phase != Phase.Prepared)
        {
            Prepare();
            (_playWhenPrepared, _playedInFrame) = (true, Lumwick.Platform.Time.FrameCount);
            return;
        }

        if (StartPlaying())
            _playedInFrame = Lumwick.Platform.Time.FrameCount;
    }

    public void Pause()
    {
        (_playing, _startDue, _playWhenPrepared) = (false, false, false);
        _sound?.Playing = false;
    }

    /// <summary>
    /// Ends playing, or preparing, and goes back to the start, which it shows. The next <see cref="Prepare"/> or
    /// <see cref="Play"/> prepares it again, without opening the file anew.
    /// </summary>
    public void Stop()
    {
        Pause();
        var prepared = _phase == Phase.Prepared;
        (_phase, _ended, _seek) = (Phase.Idle, false, null);
        if (!prepared)
            return;

        try
        {
            ApplySeek(new Seek(0, 0));
        }
        catch (InvalidDataException failure)
        {
            FailClosed(failure);
        }
    }

    protected override void OnEnabled() => _enableDue = true;

    protected override void OnLateFrame()
    {
        if (_enableDue)
            PlayOnceEnabled();

        try
        {
            if (_phase == Phase.Preparing && Lumwick.Platform.Time.FrameCount > _preparedInFrame)
                Open();

            if (_phase == Phase.Prepared)
                Run(Lumwick.Platform.Time.FrameCount > _playedInFrame);
        }
        catch (InvalidDataException failure)
        {
            FailClosed(failure);
        }

        SyncOutput();
    }

    protected override void OnDisabled()
    {
        _resumeOnEnable = _phase != Phase.Idle || _playWhenPrepared;
        _enableDue = false;
        Close();
        SyncOutput();
    }

    protected override void OnDestroyed()
    {
        Close();
        _picture?.DestroyNow();
        _display.Dispose();
    }

    private bool CanRun(string call)
    {
        if (!IsDestroyed && Enabled && Node.ActiveInHierarchy)
            return true;

        EngineLog.Warning($"The video player of '{Name}' cannot {call.ToLowerInvariant()} while it is disabled.", this);
        return false;
    }

    private void PlayOnceEnabled()
    {
        _enableDue = false;
        var resume = _resumeOnEnable;
        _resumeOnEnable = false;
        if (resume || (PlayOnEnable && SourcePath is not null))
            Play();
    }

    private void Open()
    {
        // A stopped player still holds its file.
        if (_decoder is null && !OpenFile())
            return;

        (_shown, _decoded, _ended) = (-1, -1, false);
        if (!ApplySeek(_seek ?? new Seek(0, 0)))
            throw NoPicture("holds no picture that can be decoded");

        _seek = null;

        // Prepared comes before the first picture is reported.
        _phase = Phase.Prepared;
        Prepared.Raise(this);
        if (_phase == Phase.Prepared && _playWhenPrepared)
        {
            _playWhenPrepared = false;
            StartPlaying();
        }
    }

    private bool OpenFile()
    {
        if (SourcePath is not { } path)
        {
            Fail($"The video player of '{Name}' has neither a clip nor a URL to play.");
            return false;
        }

        try
        {
            _decoder = Decoders.Open(path);
        }
        catch (InvalidDataException failure)
        {
            Fail(failure.Message);
            return false;
        }

        // The picture is made with the first one decoded, so that a header alone makes nothing of the size it names.
        _info = _decoder.Info;
        if (_info.HasSound)
            _sound = new AudioStream { Volume = _volume, Mute = _mute };

        return true;
    }

    /// <summary>Starts playing from the current time, or from the start after the end; false when it plays already.</summary>
    private bool StartPlaying()
    {
        if (_playing)
            return false;

        if (_ended)
            _seek ??= new Seek(0, 0);

        (_playing, _startDue, _ended) = (true, true, false);
        return true;
    }

    /// <param name="afterPlay">True from the frame after the last call to <see cref="Play"/>, when Started may come.</param>
    private void Run(bool afterPlay)
    {
        if (_startDue && afterPlay)
        {
            _startDue = false;
            Started.Raise(this);
        }
        else if (_playing && !_startDue)
        {
            Advance();
        }

        if (_phase != Phase.Prepared)
            return;

        if (_seek is { } seek)
        {
            _seek = null;
            ApplySeek(seek);
        }

        ReportFrame();
        if (_phase != Phase.Prepared)
            return;

        if (_playing && !_startDue)
            ShowFrameDue();

        FeedSound();
    }

    private void Advance()
    {
        _time += Lumwick.Platform.Time.UnscaledDelta;

        // A device plays the sound on its own clock; the picture follows it so that the two do not drift apart.
        if (AudioMixer.DrivenByDevice && _sound is { Playing: true, Starved: false } sound)
        {
            var heard = _soundBase + (double)sound.PlayedFrames / AudioMixer.SampleRate;
            if (Math.Abs(heard - _time) < FollowWithin)
                _time = heard;
        }
    }

    private void ShowFrameDue()
    {
        var target = (long)Math.Floor(_time * _info.FrameRate + FrameSlack);
        var known = _info.FrameCount > 0;
        var more = ShowUpTo(known ? Math.Min(target, _info.FrameCount - 1) : target);

        // A frame-ready handler may have stopped the player for good.
        if (_phase != Phase.Prepared)
            return;

        if (!more)
        {
            // The file holds fewer pictures than it claims; from now on its real count holds.
            _info = _info with { FrameCount = Math.Max(_decoded + 1, 1) };
            _time = Math.Min(_time, _info.Length);
        }

        if (!more || (known && _time >= _info.Length))
            EndPass();
    }

    private void EndPass()
    {
        if (Loop)
        {
            var length = _info.FrameCount > 0 ? _info.Length : _time;
            if (!ApplySeek(new Seek(length > 0 ? _time % length : 0, -1)))
                throw NoPicture("shows no picture after going back to its start");
        }
        else
        {
            (_playing, _ended) = (false, true);
            _time = Math.Min(_time, _info.FrameCount > 0 ? _info.Length : _time);
            _sound?.Playing = false;
        }

        ReachedEnd.Raise(this);
    }

    /// <summary>Decodes up to a frame and shows the last one decoded. False when the video ended before it.</summary>
    private bool ShowUpTo(long target)
    {
        var more = true;
        while (_decoded < target && (more = _decoder!.NextFrame(out var index)))
            _decoded = index;

        if (_decoded != _shown && _decoded >= 0)
        {
            _decoder!.ConvertFrame(Picture().EditPixels<Color32>());
            (_shown, _targetOutdated, _reportDue) = (_decoded, true, true);
            if (_phase == Phase.Prepared)
                ReportFrame();
        }

        return more;
    }

    /// <summary>Raises <see cref="FrameReady"/> for the picture shown, once, when the events are on.</summary>
    private void ReportFrame()
    {
        if (!_reportDue || !SendFrameReadyEvents)
            return;

        _reportDue = false;
        FrameReady.Raise(this, _shown);
    }

    /// <summary>The texture that pictures are converted into, made or remade at the video's size.</summary>
    private Texture2D Picture()
    {
        if (_picture is { } picture && picture.Width == _info.Width && picture.Height == _info.Height)
            return picture;

        _picture?.DestroyNow();
        return _picture = new Texture2D(_info.Width, _info.Height) { Name = Path.GetFileName(SourcePath) ?? Name };
    }

    /// <summary>Goes to a time or frame and shows the picture there; false when no picture could be decoded from it.</summary>
    private bool ApplySeek(Seek seek)
    {
        var last = Math.Max(_info.FrameCount - 1, 0);
        var frame = Math.Clamp(FrameOf(seek), 0, _info.FrameCount > 0 ? last : long.MaxValue);
        _decoder!.Rewind(frame);
        _decoded = -1;
        ShowUpTo(frame);
        _time = seek.Frame >= 0 || _info.FrameRate <= 0 ? frame / Math.Max(_info.FrameRate, 1) : seek.Seconds;
        if (_info.FrameCount > 0)
            _time = Math.Min(_time, _info.Length);

        RestartSound();
        return _decoded >= 0;
    }

    private void RestartSound()
    {
        if (_sound is null)
            return;

        _sound.Clear();
        _decoder!.RewindSound(_time);
        (_soundBase, _chunkStart, _chunkEnd) = (_time, 0, 0);
    }

    private void FeedSound()
    {
        if (_sound is null)
            return;

        _soundChunk ??= new float[SoundChunkSamples];
        _sound.Playing = _playing && !_startDue;
        while (_sound.BufferedFrames < SoundAhead * AudioMixer.SampleRate)
        {
            if (_chunkStart == _chunkEnd)
            {
                (_chunkStart, _chunkEnd) = (0, _decoder!.ReadSound(_soundChunk));
                if (_chunkEnd == 0)
                    return;
            }

            var taken = _sound.Write(_soundChunk.AsSpan(_chunkStart, _chunkEnd - _chunkStart));
            _chunkStart += taken;
            if (taken == 0)
                return;
        }
    }

    private void SyncOutput()
    {
        var showing = IsActiveAndEnabled && _shown >= 0 && Texture is not null;
        var camera = showing && RenderMode is VideoRenderMode.CameraFarPlane or VideoRenderMode.CameraNearPlane
            ? TargetCamera
            : null;
        _plane.Depth = RenderMode == VideoRenderMode.CameraNearPlane ? CameraPlaneDepth.Near : CameraPlaneDepth.Far;
        if (camera != _planeCamera)
        {
            _planeCamera.IfAlive()?.RemovePlane(_plane);
            camera?.AddPlane(_plane);
            _planeCamera = camera;
        }

        if (showing && RenderMode == VideoRenderMode.RenderTexture && TargetTexture is { } target
            && (_targetOutdated || target != _drawnTarget))
        {
            DrawInto(target);
        }
    }

    private void DrawInto(RenderTexture target)
    {
        using var commands = CommandList.Rent(Name);
        commands.SetRenderTarget(target);
        commands.ClearTarget(ClearFlags.Color, Color.Black);
        _display.Record(commands, _picture!, (float)target.Width / target.Height, AspectRatio);
        Graphics.Execute(commands);
        (_drawnTarget, _targetOutdated) = (target, false);
    }

    private void ChangeSource(string? url, VideoClip? clip)
    {
        // A preparation under way opens the new source anyway.
        (_url, _clip) = (url, clip);
        if (_decoder is not null)
            Close();
    }

    /// <summary>A picture that cannot be shown fails the player once, rather than a new try every frame.</summary>
    private void FailClosed(InvalidDataException failure)
    {
        Close();
        Fail(failure.Message);
    }

    private InvalidDataException NoPicture(string why) => new($"The video '{SourcePath}' {why}.");

    private void Fail(string message)
    {
        (_phase, _playing, _startDue, _playWhenPrepared) = (Phase.Idle, false, false, false);
        EngineLog.Error(message, this);
        Failed.Raise(this, message);
    }

    private void Close()
    {
        _decoder?.Dispose();
        _sound?.Dispose();
        (_decoder, _sound) = (null, null);
        (_phase, _playing, _startDue, _playWhenPrepared) = (Phase.Idle, false, false, false);
    }

    private long FrameOf(Seek seek) =>
        seek.Frame >= 0 ? seek.Frame : (long)Math.Floor(seek.Seconds * _info.FrameRate + FrameSlack);

    private double SecondsOf(Seek seek) =>
        seek.Frame < 0 ? seek.Seconds : _info.FrameRate > 0 ? seek.Frame / _info.FrameRate : 0;

    /// <summary>Where to go: to a frame, or to a time when the frame is -1.</summary>
    private readonly record struct Seek(double Seconds, long Frame);
}
