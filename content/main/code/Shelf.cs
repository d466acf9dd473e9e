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

    /// <summary>How many tiles a frame makes. A tile takes about a millisecond, and a long list must not stall a frame.</summary>
    private const int TilesAFrame = 8;

    /// <summary>
    /// How long, at least, a tap on the button that tries again is seen to ask: an answer that comes at once, as it does
    /// without a network, would otherwise leave the screen as it was, and the child thinking that the tap was missed.
    /// </summary>
    private const float AskingSeconds = 1.5f;

    private readonly List<Tile> _tiles = [];

    /// <summary>The ids to show, in their order, and the place of each.</summary>
    private readonly List<string> _ids = [];
    private readonly Dictionary<string, int> _places = [];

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

    /// <summary>Tiles have been made, each in its place, for whoever shows what they stand for.</summary>
    public event Action<IReadOnlyList<Tile>>? TilesMade;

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

    /// <summary>The tiles made so far, in their order.</summary>
    public IReadOnlyList<Tile> Tiles => _tiles;

    /// <summary>Whether every tile that the shelf shows has been made.</summary>
    public bool HasMadeItsTiles => _tiles.Count >= _ids.Count;

    /// <summary>
    /// Shows one tile for each id, in this order. A tile that is already there stays as it is; the others are made over the
    /// next frames, a few a frame, each in its place.
    /// </summary>
    public void Show(IEnumerable<string> subAppIds)
    {
        _ids.Clear();
        _places.Clear();
        foreach (var id in subAppIds)
        {
            if (_places.TryAdd(id, _ids.Count))
                _ids.Add(id);
        }

        foreach (var tile in _tiles.Where(tile => !_places.ContainsKey(tile.SubAppId)))
            tile.Node.Destroy();

        _tiles.RemoveAll(tile => !_places.ContainsKey(tile.SubAppId));
        _tiles.Sort((a, b) => _places[a.SubAppId] - _places[b.SubAppId]);
        ShowWhatIsThere();
        Arrange();
    }

    public Tile? Find(string subAppId) => _tiles.Find(tile => tile.SubAppId == subAppId);

    protected override void OnStart() => _retry.Clicked.AddListener(AskAgain);

    protected override void OnLateFrame()
    {
        if (_tiles.Count < _ids.Count)
            MakeTiles();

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
        var (empty, asking) = (_ids.Count == 0, _askingUntil >= 0);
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

    /// <summary>Makes the first few tiles that are missing, and hands them on once they stand in their places.</summary>
    private void MakeTiles()
    {
        var made = new List<Tile>();
        var present = _tiles.Select(tile => tile.SubAppId).ToHashSet();
        for (var place = 0; place < _ids.Count && made.Count < TilesAFrame; place++)
        {
            if (!present.Contains(_ids[place]))
                made.Add(CreateTile(_ids[place]));
        }

        _tiles.AddRange(made);
        _tiles.Sort((a, b) => _places[a.SubAppId] - _places[b.SubAppId]);
        Arrange();
        TilesMade?.Invoke(made);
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
        var rowWidth = Math.Max(_arrangedFor.x, _ids.Count * pitch + 2 * SideMargin);
        _row.SizeDelta = new Vector2(rowWidth, _arrangedFor.y);
        foreach (var tile in _tiles)
        {
            tile.Transform.localScale = Vector3.One * scale;
            var place = _places[tile.SubAppId];
            tile.RectTransform.AnchoredPosition = new Vector2(rowWidth / 2 + (place - (_ids.Count - 1) / 2f) * pitch, 0);
        }

        if (!_isPlaced && _ids.Count > 0)
        {
            _isPlaced = true;
            _scroll.HorizontalPosition = _keptPosition = TempData.GetFloat(RowPositionKey);
        }
    }

    private float TileScale(Vector2 room)
    {
        var largest = room.y * TallestTile / _tileTemplate.RectTransform.SizeDelta.y;
        var fitting = (room.x - 2 * SideMargin) / (Math.Max(_ids.Count, 1) * TilePitch);
        if (fitting >= SmallestScale)
            return Math.Min(fitting, largest);

        // Half a tile at the edge tells a child that there are more.
        var pitches = (room.x - SideMargin) / TilePitch;
        return Math.Min(pitches / (MathF.Floor(pitches) + 0.5f), largest);
    }
}
