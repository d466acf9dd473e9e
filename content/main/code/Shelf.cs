using Lumwick.Platform.UI;

namespace Home;

/// <summary>The row of tiles: centred while they fit, scrolling when they do not. Without tiles it shows the bear.</summary>
public sealed class Shelf : UIBehaviour
{
    private const float TilePitch = 360;
    private const float SideMargin = 30;
    private const float SmallestScale = 0.8f;

    /// <summary>The share of the shelf's height that a tile may take.</summary>
    private const float TallestTile = 0.66f;

    /// <summary>
    /// How long, at least, a tap on the button that tries again is seen to ask: an answer that comes at once, as it does
    /// without a network, would otherwise leave the screen as it was, and the child thinking that the tap was missed.
    /// </summary>
    private const float AskingSeconds = 1.5f;

    private readonly List<Tile> _tiles = [];

    [Authored] private Tile _tileTemplate = null!;
    [Authored] private RectTransform _row = null!;
    [Authored] private Text _greeting = null!;
    [Authored] private SceneNode _whenEmpty = null!;
    [Authored] private Button _retry = null!;
    [Authored] private Text _retryLabel = null!;
    [Authored] private ScrollView _scroll = null!;
    [Authored] private AudioSource _speaker = null!;
    [Authored] private AudioClip _pressSound = null!;

    /// <summary>Where the row stood when the child last left home, so that it stands there again on the way back.</summary>
    private const string RowPositionKey = "home/row position";

    private Vector2 _arrangedFor;
    private bool _isLate;
    private bool _isPlaced;
    private float _keptPosition;

    /// <summary>Until when, in unscaled time, the shelf says that it is asking again; below zero when it is not.</summary>
    private float _askingUntil = -1;

    public event Action<Tile>? TileTapped;

    /// <summary>A tap on the button that asks for the games once more.</summary>
    public event Action? RetryTapped;

    /// <summary>Whether the games have failed to come; an empty shelf then says so, and offers to try again.</summary>
    public bool IsLate
    {
        get => _isLate;
        set
        {
            _isLate = value;
            ShowWhatIsThere();
        }
    }

    public IReadOnlyList<Tile> Tiles => _tiles;

    /// <summary>Shows one tile for each id, in this order. A tile that is already there stays as it is.</summary>
    public void Show(IEnumerable<string> subAppIds)
    {
        var wanted = subAppIds.Distinct().Select(id => Find(id) ?? CreateTile(id)).ToList();
        foreach (var tile in _tiles.Except(wanted))
            tile.Node.Destroy();

        _tiles.Clear();
        _tiles.AddRange(wanted);
        ShowWhatIsThere();
        Arrange();
    }

    public Tile? Find(string subAppId) => _tiles.Find(tile => tile.SubAppId == subAppId);

    protected override void OnStart() => _retry.Clicked.AddListener(AskAgain);

    protected override void OnLateFrame()
    {
        if (_askingUntil >= 0 && Time.UnscaledNow >= _askingUntil)
        {
            _askingUntil = -1;
            ShowWhatIsThere();
        }

        if (_isPlaced && _scroll.HorizontalPosition is var position && float.IsFinite(position) && position != _keptPosition)
            TempData.SetFloat(RowPositionKey, _keptPosition = position);

        if (RectTransform.Rect.size != _arrangedFor)
            Arrange();
    }

    /// <summary>The button that tries again was tapped: it sounds, and the shelf says for a while that it asks again.</summary>
    private void AskAgain()
    {
        _speaker.Clip = _pressSound;
        _speaker.Play();
        _askingUntil = Time.UnscaledNow + AskingSeconds;
        ShowWhatIsThere();
        RetryTapped?.Invoke();
    }

    private void ShowWhatIsThere()
    {
        var (empty, asking) = (_tiles.Count == 0, _askingUntil >= 0);
        _whenEmpty.SetActive(empty);
        _retry.Node.SetActive(empty && _isLate && !asking);
        if (_retry.Node.ActiveSelf)
            _retryLabel.Content = Words.TryAgain;

        var greeting = !empty ? Words.Greeting : asking ? Words.AskingAgain : _isLate ? Words.CannotComeNow : Words.NothingYet;
        if (greeting == _greeting.Content)
            return;

        _greeting.Content = greeting;
        // The release log keeps it: what a child was told is what a grown-up asks about.
        EngineLog.KeptInRelease($"The home screen says: {greeting}" + (_retry.Node.ActiveSelf ? $" [{_retryLabel.Content}]" : ""));
    }

    private Tile CreateTile(string subAppId)
    {
        var tile = _tileTemplate.Instantiate(_row);
        tile.Node.Name = tile.SubAppId = subAppId;
        tile.Tapped += tapped => TileTapped?.Invoke(tapped);
        return tile;
    }

    private void Arrange()
    {
        _arrangedFor = RectTransform.Rect.size;
        var scale = TileScale(_arrangedFor);
        var pitch = TilePitch * scale;
        var rowWidth = Math.Max(_arrangedFor.x, _tiles.Count * pitch + 2 * SideMargin);
        _row.SizeDelta = new Vector2(rowWidth, _arrangedFor.y);
        foreach (var (index, tile) in _tiles.Index())
        {
            tile.Transform.localScale = Vector3.One * scale;
            tile.RectTransform.AnchoredPosition = new Vector2(rowWidth / 2 + (index - (_tiles.Count - 1) / 2f) * pitch, 0);
        }

        if (!_isPlaced && _tiles.Count > 0)
        {
            _isPlaced = true;
            _scroll.HorizontalPosition = _keptPosition = TempData.GetFloat(RowPositionKey);
        }
    }

    private float TileScale(Vector2 room)
    {
        var largest = room.y * TallestTile / _tileTemplate.RectTransform.SizeDelta.y;
        var fitting = (room.x - 2 * SideMargin) / (Math.Max(_tiles.Count, 1) * TilePitch);
        if (fitting >= SmallestScale)
            return Math.Min(fitting, largest);

        // Half a tile at the edge tells a child that there are more.
        var pitches = (room.x - SideMargin) / TilePitch;
        return Math.Min(pitches / (MathF.Floor(pitches) + 0.5f), largest);
    }
}
