using JQV;
using ScriptRuntime.Kelpmoor;

namespace Tarnel.Rendering;

/// <summary>
/// Turns each frame of the video player beside it, which carries colour and transparency side by side, into one RGBA texture.
/// By default the left half of a frame holds the colour and the right half the alpha.
/// </summary>
public sealed class TransparentVideoPlayer : SceneBehaviour
{
    [Authored] private VideoPlayer? m_Player;
    private RenderTexture? m_Texture;
    [Authored] private bool m_PlayOnPrepared;
    [Authored] private long m_FirstFrameIndex;
    [Authored] private Rect m_ColorArea = new(0, 0, 0.5f, 1);
    [Authored] private Rect m_AlphaArea = new(0.5f, 0, 0.5f, 1);
    [Authored] private Shader? m_UtilShader;
    private bool m_IsPause;
    private bool m_IsPrepared;
    private Material? m_UtilMaterial;
    private double _saveTime;

    private readonly Action<VideoPlayer> _prepared;
    private readonly Action<VideoPlayer> _resumed;
    private readonly Action<VideoPlayer, long> _frameReady;
    private readonly Action<object?> _applicationPaused;

    public TransparentVideoPlayer() =>
        (_prepared, _resumed, _frameReady, _applicationPaused) = (OnPrepare, OnResumePrepared, OnUpdate, OnApplicationPause);

    /// <summary>Once a new output texture has been made, with it.</summary>
    public event Action<RenderTexture>? OnSetupTexture;

    /// <summary>Once preparation has finished.</summary>
    public event Action? OnPrepared;

    public VideoPlayer? Player => m_Player.IfAlive();

    /// <summary>The output: the colour of the latest frame with its alpha; none before the first frame.</summary>
    public RenderTexture? Texture => m_Texture.IfAlive();

    public bool PlayOnPrepared
    {
        get => m_PlayOnPrepared;
        set => m_PlayOnPrepared = value;
    }

    /// <summary>The frame that <see cref="Play"/> starts from and <see cref="Stop"/> holds; at least 0.</summary>
    public long FirstFrameIndex
    {
        get => m_FirstFrameIndex;
        set => m_FirstFrameIndex = System.Math.Max(value, 0);
    }

    /// <summary>Where the colour lies, in fractions of the frame from its lower left.</summary>
    public Rect ColorArea
    {
        get => m_ColorArea;
        set => m_ColorArea = value;
    }

    /// <summary>Where the alpha lies, in fractions of the frame; an empty area makes the output a plain copy.</summary>
    public Rect AlphaArea
    {
        get => m_AlphaArea;
        set => m_AlphaArea = value;
    }

    /// <summary>The shader whose pass 0 combines the two areas.</summary>
    public Shader? UtilShader
    {
        get => m_UtilShader;
        set => m_UtilShader = value;
    }

    public bool IsPrepared => m_IsPrepared;

    private static bool OnAndroid => Sys.InfoIfAvailable is { IsAndroidPlatform: true };

    public void Initialize(string url) => Initialize(url, true, null);

    public void Initialize(VideoClip clip) => Initialize(null, true, clip);

    /// <summary>Prepares the video of the url, or the clip when the url is empty; keeps the output unless told so.</summary>
    public void Initialize(string? url, bool clearTexture, VideoClip? clip)
    {
        if (!m_UtilShader.IsAlive())
        {
            EngineLog.Error(Node.Name + ":TransparentVideoPlayer --> UtilShader is Missing.", this);
            return;
        }

        m_Player = m_Player.IfAlive() ?? Node.GetComponent<VideoPlayer>();
        Clear(clearTexture);
        m_UtilMaterial = new Material(m_UtilShader) { HideFlags = HideFlags.DontSave };
        if (m_Player is not { } player)
        {
            EngineLog.Error($"The transparent video player of '{Node.Name}' has no video player beside it.", this);
            return;
        }

        if (string.IsNullOrWhiteSpace(url))
        {
            player.Clip = clip;
        }
        else
        {
            player.Url = url;
        }

        player.Prepared += _prepared;
        player.Prepare();
        _saveTime = 0;
        if (OnAndroid)
        {
            // Once however often the video is initialised, or a resume would restart it as many times.
            player.Node.UnHandleApplicationPauseEvent(_applicationPaused);
            player.Node.HandleApplicationPauseEvent(_applicationPaused);
        }
    }

    /// <summary>Plays from <see cref="FirstFrameIndex"/>, or on from a later frame.</summary>
    public void Play()
    {
        if (!m_IsPrepared || Player is not { } player)
        {
            Log.Error("TransparentVideoPlayer is not prepared.");
            return;
        }

        player.Play();
        player.Frame = System.Math.Max(player.Frame, System.Math.Min(player.FrameCount, m_FirstFrameIndex));
        m_IsPause = false;
    }

    /// <summary>Shows <see cref="FirstFrameIndex"/> and holds it.</summary>
    public void Stop()
    {
        if (!m_IsPrepared || Player is not { } player)
        {
            Log.Error("TransparentVideoPlayer(" + Node.Name + ").Stop be executed. is not prepared.");
            return;
        }

        player.Frame = System.Math.Min(player.FrameCount, m_FirstFrameIndex);
        m_IsPause = true;
    }

    public void Pause()
    {
        if (!m_IsPrepared || Player is not { } player)
        {
            Log.Error("TransparentVideoPlayer(" + Node.Name + ").Pause be executed. is not prepared.");
            return;
        }

        player.Pause();
    }

    /// <summary>Stops the video and forgets it; the output is released too when <paramref name="clearTexture"/> is set.</summary>
    public void Clear(bool clearTexture = true)
    {
        if (Player is { } player)
        {
            player.Stop();
            player.Prepared -= _prepared;
            if (m_IsPrepared)
            {
                player.SendFrameReadyEvents = false;
                player.FrameReady -= _frameReady;
            }
        }

        if (clearTexture)
        {
            RenderTexture.ReleaseTemporary(m_Texture);
            m_Texture = null;
        }

        m_UtilMaterial?.DestroyNow();
        m_UtilMaterial = null;
        (m_IsPause, m_IsPrepared) = (false, false);
    }

    protected override void OnCreated() => m_Player = m_Player.IfAlive() ?? Node.GetComponent<VideoPlayer>();

    protected override void OnDestroyed()
    {
        if (OnAndroid)
        {
            Player?.Node.UnHandleApplicationPauseEvent(_applicationPaused);
        }

        Clear(true);
    }

    private void OnPrepare(VideoPlayer player)
    {
        if (m_IsPrepared)
        {
            Log.Error("TransparentVideoPlayer(" + Node.Name + ").OnPrepare be executed.But that is Prepared.");
            return;
        }

        m_IsPrepared = true;
        player.SendFrameReadyEvents = true;
        player.FrameReady += _frameReady;
        Play();
        if (!m_PlayOnPrepared)
        {
            player.Pause();
        }

        OnPrepared.Raise();
        player.Prepared -= _prepared;
    }

    private void OnUpdate(VideoPlayer player, long frame)
    {
        if (!m_IsPrepared)
        {
            Log.Error("TransparentVideoPlayer(" + Node.Name + ").OnUpdate be executed.But that is not Prepared.");
            return;
        }

        if (player.Texture is not { } picture)
        {
            return;
        }

        var width = (int)(m_ColorArea.width * player.Width);
        var height = (int)(m_ColorArea.height * player.Height);
        if (m_Texture is { } old && (old.Width != width || old.Height != height))
        {
            RenderTexture.ReleaseTemporary(old);
            m_Texture = null;
        }

        if (m_Texture is null)
        {
            // A colour area too small for one pixel still gets a texture, so that the frame has somewhere to go.
            var size = (Width: System.Math.Max(width, 1), Height: System.Math.Max(height, 1));
            m_Texture = RenderTexture.GetTemporary(new RenderTextureDescriptor(size.Width, size.Height));
            OnSetupTexture.Raise(m_Texture);
        }

        if (m_AlphaArea.width == 0 || m_AlphaArea.height == 0 || !m_UtilMaterial.IsAlive())
        {
            Graphics.Blit(picture, m_Texture);
        }
        else
        {
            m_UtilMaterial.SetVector(Constants.ColorAreaId, AreaOf(m_ColorArea));
            m_UtilMaterial.SetVector(Constants.AlphaAreaId, AreaOf(m_AlphaArea));
            Graphics.Blit(picture, m_Texture, m_UtilMaterial, 0);
        }

        if (m_IsPause)
        {
            player.Pause();
            m_IsPause = false;
        }
    }

    /// <summary>The app's paused flag, boxed: the time is saved on pausing and played on from after resuming.</summary>
    private void OnApplicationPause(object? paused)
    {
        if (Player is not { } player)
        {
            return;
        }

        if (paused is true)
        {
            player.Prepared -= _resumed;
            _saveTime = player.Time;
            return;
        }

        // The player prepares anew when it is switched on again; the saved time is set once it has.
        player.Enabled = false;
        player.Enabled = true;
        player.Prepared += _resumed;
    }

    private void OnResumePrepared(VideoPlayer player) => player.Time = _saveTime;

    private static Vector4 AreaOf(Rect area) => new(area.x, area.y, area.width, area.height);

    /// <summary>The shader properties that the combining material reads.</summary>
    public static class Constants
    {
        public static readonly int ColorAreaId = PropertyId.Of("_ColorArea");
        public static readonly int AlphaAreaId = PropertyId.Of("_AlphaArea");
    }
}
