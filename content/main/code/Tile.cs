using Lumwick.Platform.UI;

namespace Home;

/// <summary>What a tile shows over its cover.</summary>
public enum TileState
{
    /// <summary>A play badge.</summary>
    Playable,

    /// <summary>An arrow that offers the download.</summary>
    NotInstalled,

    /// <summary>A ring that fills with <see cref="Tile.Progress"/>.</summary>
    Downloading,

    /// <summary>A rain cloud, and a badge that invites another tap.</summary>
    Failed,
}

/// <summary>The picture of one sub-app. It only shows and sounds: what a tap does is up to whoever listens.</summary>
public sealed class Tile : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float PressedScale = 0.92f;
    private const float PressSeconds = 0.08f;
    private const float SpringSeconds = 0.35f;
    private const float LargestTitle = 34;
    private const float SmallestTitle = 22;

    /// <summary>More than two lines hold at the smallest size: a longer title is cut, and costs no more to lay out.</summary>
    private const int LongestTitle = 100;

    [Authored] private Transform _card = null!;
    [Authored] private RawImage _cover = null!;
    [Authored] private Text _title = null!;
    [Authored] private Image _badge = null!;
    [Authored] private SceneNode _downloading = null!;
    [Authored] private Image _ring = null!;
    [Authored] private SceneNode _failed = null!;
    [Authored] private Sprite _playBadge = null!;
    [Authored] private Sprite _downloadBadge = null!;
    [Authored] private Sprite _retryBadge = null!;
    [Authored] private AudioSource _speaker = null!;
    [Authored] private AudioClip _pressSound = null!;
    [Authored] private AudioClip _readySound = null!;
    [Authored] private AudioClip _failedSound = null!;

    private TileState _state;
    private bool _hasCover;

    public event Action<Tile>? Tapped;

    public string SubAppId { get; set; } = "";

    /// <summary>The end of a download is announced with a sound and a hop.</summary>
    public TileState State
    {
        get => _state;
        set
        {
            if (_state == TileState.Downloading && value is TileState.Playable or TileState.Failed)
            {
                Play(value == TileState.Playable ? _readySound : _failedSound);
                _card.localScale = Vector3.One * PressedScale;
                SpringBack();
            }

            _state = value;
            ShowState();
        }
    }

    /// <summary>From 0 to 1.</summary>
    public float Progress
    {
        get => _ring.FillAmount;
        set => _ring.FillAmount = value;
    }

    public string Title => _title.Content;

    /// <summary>A long title is set smaller, and then in two lines.</summary>
    public void SetTitle(string title)
    {
        if (title.Length > LongestTitle)
            title = title[..(char.IsHighSurrogate(title[LongestTitle - 1]) ? LongestTitle - 1 : LongestTitle)] + "…";

        _title.FontSize = LargestTitle;
        var fit = _title.RectTransform.Rect.width / (_title.MeasureWidth(title) + 1);
        _title.FontSize = Math.Clamp(MathF.Floor(LargestTitle * fit), SmallestTitle, LargestTitle);
        _title.Content = title;
    }

    /// <summary>Shows the middle square of a picture in place of the toys. The caller keeps and releases the texture.</summary>
    public void SetCover(Texture cover)
    {
        var side = (float)Math.Min(cover.Width, cover.Height);
        var shown = new Vector2(side / cover.Width, side / cover.Height);
        _cover.Texture = cover;
        _cover.UvRect = new Rect((Vector2.One - shown) / 2, shown);
        _cover.Enabled = _hasCover = true;
    }

    /// <summary>
    /// Shows no picture while the tile's own is on its way, rather than the toys that stand in for one that cannot be had; a
    /// tile that shows its own already keeps it.
    /// </summary>
    public void AwaitCover() => _cover.Enabled = _hasCover;

    /// <summary>The cover cannot be had: the tile shows what it showed before, its own picture or the toys.</summary>
    public void GiveUpCover() => _cover.Enabled = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        Play(_pressSound);
        ScaleCard(PressedScale, PressSeconds).WithEase(TweenEase.OutQuad);
    }

    public void OnPointerUp(PointerEventData eventData) => SpringBack();

    public void OnPointerClick(PointerEventData eventData) => Tapped?.Invoke(this);

    protected override void OnStart() => ShowState();

    protected override void OnDestroyed() => Tweens.Kill(_card);

    private void ShowState()
    {
        _downloading.SetActive(_state == TileState.Downloading);
        _failed.SetActive(_state == TileState.Failed);
        _badge.Node.SetActive(_state != TileState.Downloading);
        _badge.Sprite = _state switch
        {
            TileState.Playable => _playBadge,
            TileState.Failed => _retryBadge,
            _ => _downloadBadge,
        };
    }

    private void SpringBack() => ScaleCard(1, SpringSeconds).WithEase(TweenEase.OutBack);

    private Tweener ScaleCard(float scale, float seconds)
    {
        Tweens.Kill(_card);
        return _card.TweenScale(Vector3.One * scale, seconds);
    }

    private void Play(AudioClip sound)
    {
        _speaker.Clip = sound;
        _speaker.Play();
    }
}
