using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// A recycling list: a horizontal or vertical strip of equally sized items, of which only as many nodes exist as fit the
/// viewport plus one. While the content moves the same nodes are placed anew and bound to other data entries. Scroll
/// controllers move the content, one or a compatible few at a time; item selectors report the chosen item.
/// </summary>
public sealed partial class ScrollPanel : SceneBehaviour
{
    private const float MovedSquaredDistance = 1e-10f;

    [Authored] private RectTransform? container;
    [Authored] private ScrollMode scrollMode;
    [Authored] private ScrollPivot scrollPivotMode;
    [Authored] private DataArrangeMode dataArrangeMode;
    [Authored] private bool isInfiniteScroll;
    [Authored] private bool doSnapPosition;
    [Authored] private float elasticRange = 0.2f;
    [Authored] private ItemSelectionMode itemSelectionMode;
    [Authored] private ConfigAsset? scrollDataSourceObject;

    /// <summary>When it has a value, the content starts there instead of at the pivot's place.</summary>
    public float? initScrollVal;

    private readonly float[] _snapCandidates = new float[3];
    private ScrollDataSourceBase? _dataSource;
    private ScrollPanelItem[] _items = [];
    private RectTransform[] _itemRects = [];
    private Vector3 _movingVector = Vector3.Right;
    private float _scrollPivot;
    private float _scrollOffset;
    private Vector2 _lastPosition;
    private float _minScrollVal;
    private float _maxScrollVal;
    private float _lastItemSize;
    private float _lastDataLength;
    private bool _customItemSelectionModeSet;
    private bool _started;
    private bool _built;
    private bool _reportedUnusable;

    /// <summary>Raised when an item selector reports a chosen item.</summary>
    public event Action<ScrollPanelItem>? OnItemSelect;

    public enum ScrollMode
    {
        Horizontal,
        Vertical,
    }

    public enum ScrollPivot
    {
        TopOrLeft,
        Center,
        BottomOrRight,
    }

    public enum DataArrangeMode
    {
        Ascend,
        Descend,
    }

    public enum ItemSelectionMode
    {
        Click,
        Drag,
        Custom,
    }

    public enum CoordType
    {
        /// <summary>Lengths in the container's own rectangle units.</summary>
        UI,

        /// <summary>World-space lengths.</summary>
        World,
    }

    /// <summary>The rectangle that holds the item nodes and moves to scroll. Set before the node first becomes active.</summary>
    public RectTransform? Container { get => container.IfAlive(); set => container = value; }

    /// <summary>The data source asset; set it before the node first becomes active.</summary>
    public ConfigAsset? ScrollDataSourceObject
    {
        get => scrollDataSourceObject;
        set
        {
            scrollDataSourceObject = value;
            _dataSource = value as ScrollDataSourceBase;
        }
    }

    public ScrollDataSourceBase? DataSource => _dataSource;

    public ScrollContrllerManager ScrollManager { get; set; } = new();

    public float ViewportSize { get; set; }

    /// <summary>When set, placing the items clamps a finite panel's content into its scroll range.</summary>
    public bool HardLimitScrollRange { get; set; }

    /// <summary>A new mode lays the items along the new axis and keeps the scroll value.</summary>
    public ScrollMode ScrollModeValue
    {
        get => scrollMode;
        set
        {
            if (value == scrollMode)
                return;

            var scrollValue = CurrentScrollVal;
            scrollMode = value;
            SetUpAxis();
            if (Container is { } content)
                content.AnchoredPosition = (Vector2)(scrollValue * _movingVector);

            ForceUpdate();
        }
    }

    public ScrollPivot ScrollPivotValue
    {
        get => scrollPivotMode;
        set
        {
            if (value == scrollPivotMode)
                return;

            scrollPivotMode = value;
            ForceUpdate();
        }
    }

    public DataArrangeMode DataArrangeModeValue
    {
        get => dataArrangeMode;
        set
        {
            if (value == dataArrangeMode)
                return;

            dataArrangeMode = value;
            ForceUpdate();
        }
    }

    public bool IsInfiniteScroll { get => isInfiniteScroll; set => isInfiniteScroll = value; }

    public bool DoSnapPosition { get => doSnapPosition; set => doSnapPosition = value; }

    public ItemSelectionMode ItemSelectionModeValue { get => itemSelectionMode; set => itemSelectionMode = value; }

    /// <summary>How far the content may be pulled past an end, as a fraction of the viewport.</summary>
    public float ElasticRange { get => elasticRange; set => elasticRange = Scalar.Clamp01(value); }

    public bool Elastic => elasticRange > 0;

    public float ItemSize => _dataSource?.itemSize ?? 0;

    public int DataLength => _dataSource?.DataLength ?? 0;

    public float CurrentScrollVal => Container is { } content ? ScrollHelper.GetScrollValFromVector2(content.AnchoredPosition)
        : 0;

    public float MinScrollVal => isInfiniteScroll ? 0 : _minScrollVal;

    public float MaxScrollVal => isInfiniteScroll ? 0 : _maxScrollVal;

    /// <summary>The item slots, made once when the panel has started.</summary>
    public ReadOnlySpan<ScrollPanelItem> Items => _items;

    /// <summary>The data index under the pivot.</summary>
    public int ItemIndex
    {
        get
        {
            var (s, n, v) = (ItemSize, DataLength, ViewportSize);
            var dir = GetScrollDirectionFlag();
            var a = dataArrangeMode == DataArrangeMode.Ascend ? 1 : -1;
            var k = a * dir;
            var c0 = -0.5f * s * k;
            var (baseIndex, c) = scrollPivotMode switch
            {
                ScrollPivot.TopOrLeft => (a < 0 ? n - 1 : 0, c0),
                ScrollPivot.Center => (n / 2, 0.5f * dir * (s * n - v - s * a)),
                _ => (a > 0 ? n - 1 : n, dir * ((scrollMode == ScrollMode.Horizontal ? -c0 : c0) + s * n - v)),
            };

            var r = (int)MathF.Floor((CurrentScrollVal - c) * k / s + baseIndex);
            return Wrap(r, n);
        }
    }

    /// <summary>+1 for vertical panels, −1 for horizontal ones.</summary>
    public int GetScrollDirectionFlag() => scrollMode == ScrollMode.Vertical ? 1 : -1;

    public float GetMinScrollVal(bool includeOtherFactors) =>
        includeOtherFactors && elasticRange > 0 ? _minScrollVal - elasticRange * ViewportSize : _minScrollVal;

    public float GetMaxScrollVal(bool includeOtherFactors) =>
        includeOtherFactors && elasticRange > 0 ? _maxScrollVal + elasticRange * ViewportSize : _maxScrollVal;

    public float GetScrollValue(CoordType type)
    {
        if (Container is not { } content)
            return 0;

        if (type == CoordType.UI)
            return scrollMode == ScrollMode.Horizontal ? content.AnchoredPosition.x : content.AnchoredPosition.y;

        var world = content.position;
        return scrollMode == ScrollMode.Horizontal ? world.x : world.y;
    }

    /// <summary>Places the content; ignored unless <paramref name="controller"/> holds control.</summary>
    public void SetScrollValue(IScrollController controller, float val, CoordType type)
    {
        if (!ScrollManager.IsInCharge(controller) || Container is not { } content)
            return;

        if (type == CoordType.World)
            val = ConvertWorld2UIValue(val);

        content.AnchoredPosition = (Vector2)(val * _movingVector);
    }

    /// <summary>Moves the content by a length; ignored unless <paramref name="controller"/> holds control.</summary>
    public void MoveScrollValue(IScrollController controller, float val, CoordType type)
    {
        if (!ScrollManager.IsInCharge(controller) || Container is not { } content)
            return;

        if (type == CoordType.World)
            val = ConvertWorld2UIValue(val);

        content.AnchoredPosition = (Vector2)((GetScrollValue(CoordType.UI) + val) * _movingVector);
    }

    /// <summary>
    /// The point of the snap grid nearest to a scroll value; a finite panel's values out of range come back as they are.
    /// </summary>
    public float GetSnappedUIValue(float originVal)
    {
        if (!isInfiniteScroll && (originVal < _minScrollVal || originVal > _maxScrollVal))
            return originVal;

        // Without a size there is no grid to snap to.
        var size = ItemSize;
        if (!(size > 0))
            return originVal;

        var q = MathF.Round(originVal / size, MidpointRounding.ToEven);
        _snapCandidates[0] = q * size + _scrollOffset;
        _snapCandidates[1] = _snapCandidates[0] - size;
        _snapCandidates[2] = _snapCandidates[0] + size;

        var best = _snapCandidates[0];
        for (var i = 1; i < _snapCandidates.Length; i++)
        {
            if (MathF.Abs(originVal - _snapCandidates[i]) < MathF.Abs(originVal - best))
                best = _snapCandidates[i];
        }

        return best;
    }

    public float ConvertUI2WorldValue(float val) => ContentTransform.TransformVector(new Vector3(val, 0, 0)).x;

    public Vector3 ConvertUI2WorldValue(Vector2 val) => ContentTransform.TransformVector(new Vector3(val.x, val.y, 0));

    public float ConvertWorld2UIValue(float val) => ContentTransform.InverseTransformVector(new Vector3(val, 0, 0)).x;

    public Vector2 ConvertWorld2UIValue(Vector3 val) => (Vector2)ContentTransform.InverseTransformVector(val);

    /// <summary>
    /// Re-reads the viewport, the scroll range and the snap grid and places the items, without moving the content.
    /// </summary>
    public void ForceUpdate()
    {
        ViewportSize = ReadViewportSize();
        InvalidateScrollRange(out _, out var edgeOtherSide);
        RecalculateScrollOffset(edgeOtherSide);
        UpdateItemPositions();
    }

    public void InvalidateScrollRange(out float edgeOneSide, out float edgeOtherSide)
    {
        _scrollPivot = ItemSize * 0.5f;
        edgeOneSide = 0;
        edgeOtherSide = (ItemSize * DataLength - ViewportSize) * GetScrollDirectionFlag();
        _minScrollVal = MathF.Min(edgeOneSide, edgeOtherSide);
        _maxScrollVal = MathF.Max(edgeOneSide, edgeOtherSide);
    }

    public void RecalculateScrollOffset(float edgeOtherSide) =>
        _scrollOffset = !(ItemSize > 0) ? 0 : scrollPivotMode switch
        {
            ScrollPivot.TopOrLeft => 0,
            ScrollPivot.BottomOrRight => ItemSize - ViewportSize % ItemSize,
            _ => edgeOtherSide * 0.5f % ItemSize,
        };

    /// <summary>Places each slot along the strip and binds it to its data entry.</summary>
    public void UpdateItemPositions()
    {
        if (Container is not { } content || _dataSource is not { itemSize: > 0 } source)
            return;

        var v = CurrentScrollVal;
        if (HardLimitScrollRange && !isInfiniteScroll)
        {
            v = Math.Clamp(v, _minScrollVal, _maxScrollVal);
            content.AnchoredPosition = (Vector2)(v * _movingVector);
        }

        var dir = GetScrollDirectionFlag();
        var s = source.itemSize;
        var first = (int)MathF.Floor(v * dir / s);
        for (var i = 0; i < _items.Length; i++)
        {
            var n = source.DataLength;
            var e = first + i;
            var index = Wrap(e, n);
            if (dataArrangeMode == DataArrangeMode.Descend)
                index = n - 1 - index;

            var p = (s * i + (s * first + _scrollPivot)) * -dir;
            _itemRects[i].AnchoredPosition = (Vector2)(p * _movingVector);
            var item = _items[i];
            item.DataIndex = index;
            var node = item.Node;
            if (isInfiniteScroll || (e >= 0 && e < n))
            {
                source.SetData(node, index);
                if (!node.ActiveInHierarchy)
                    node.SetActive(true);
            }
            else if (node.ActiveSelf)
            {
                node.SetActive(false);
            }
        }
    }

    /// <summary>Raises <see cref="OnItemSelect"/> for an item.</summary>
    public void FireSelectEvent(ScrollPanelItem? item)
    {
        if (item is not null)
            OnItemSelect?.Invoke(item);
    }

    protected override void OnCreated()
    {
        _dataSource = scrollDataSourceObject as ScrollDataSourceBase;
        SetUpAxis();
        if (Container is { } content)
            content.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnStart()
    {
        _started = true;
        TryBuild();
        WireControllers();
        if (itemSelectionMode != ItemSelectionMode.Custom)
        {
            ChangeItemSelectionMode(itemSelectionMode);
        }
        else if (!_customItemSelectionModeSet)
        {
            throw new InvalidOperationException(
                "不能单独设置ItemSelectionMode为Custom模式，应当在代码中手动调用ChangeItemSelectionMode<T>()方法改变为Custom模式！");
        }
    }

    protected override void OnLateFrame()
    {
        if (!_built && !TryBuild())
            return;

        var n = DataLength;
        if (n != _lastDataLength)
            ForceUpdate();

        _lastDataLength = n;
        var s = ItemSize;
        if (s != _lastItemSize)
            ForceUpdate();

        _lastItemSize = s;
        var position = Container!.AnchoredPosition;
        if ((position - _lastPosition).SqrMagnitude >= MovedSquaredDistance)
        {
            UpdateItemPositions();
            _lastPosition = Container.AnchoredPosition;
        }
    }

    private Transform ContentTransform => Container ?? Transform;

    /// <summary>
    /// Makes the slots and places the content, once the panel has a container and a data source with a positive item size;
    /// until then it reports itself once and stays idle.
    /// </summary>
    private bool TryBuild()
    {
        if (_built || !_started)
            return _built;

        if (Container is not { } content || _dataSource is not { itemSize: > 0 } source || source.itemTemplate is null)
        {
            if (!_reportedUnusable)
            {
                EngineLog.Error($"ScrollPanel {Node.Path}: needs a container and a data source with an item template and an item "
                    + "size above 0.");
            }

            _reportedUnusable = true;
            return false;
        }

        _built = true;
        foreach (var child in content.Children.ToArray())
            child.Node.Destroy();

        ViewportSize = ReadViewportSize();
        MakeSlots(content, source);

        // Scrolling only moves the container, so the canvas draws the slots moved instead of putting them together again.
        content.OwnDrawingSpace = true;
        InvalidateScrollRange(out var edgeOneSide, out var edgeOtherSide);
        _lastDataLength = DataLength;
        _lastItemSize = ItemSize;
        var value = scrollPivotMode switch
        {
            ScrollPivot.TopOrLeft => edgeOneSide,
            ScrollPivot.Center => edgeOtherSide * 0.5f,
            _ => edgeOtherSide,
        };

        RecalculateScrollOffset(edgeOtherSide);
        value = initScrollVal ?? value;
        content.AnchoredPosition = (Vector2)(value * _movingVector);
        _lastPosition = content.AnchoredPosition;
        UpdateItemPositions();
        return true;
    }

    private void MakeSlots(RectTransform content, ScrollDataSourceBase source)
    {
        var count = (int)MathF.Ceiling(ViewportSize / source.itemSize) + 1;
        _items = new ScrollPanelItem[count];
        _itemRects = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            var node = source.itemTemplate!.Instantiate(content);
            node.Name = "ScrollItem" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _items[i] = node.AddComponent<ScrollPanelItem>();
            _itemRects[i] = node.Transform as RectTransform
                ?? throw new InvalidOperationException($"The item template of the scroll panel {Node.Path} has no interface "
                    + "rectangle.");
        }
    }

    private void WireControllers()
    {
        var controllers = Common.ListPool<IScrollController>.Get();
        Node.GetComponentsBelow(controllers);
        foreach (var controller in controllers)
            controller.SetScroll(this);

        Common.ListPool<IScrollController>.Recycle(controllers);
    }

    private void SetUpAxis()
    {
        var vertical = scrollMode == ScrollMode.Vertical;
        _movingVector = vertical ? Vector3.Up : Vector3.Right;
        if (Container is { } content)
            content.AnchorMin = content.AnchorMax = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
    }

    private float ReadViewportSize() =>
        Transform is RectTransform own ? (scrollMode == ScrollMode.Vertical ? own.Rect.height : own.Rect.width) : 0;

    /// <summary>The remainder of <paramref name="value"/> in [0, n); with n = 0 the value itself.</summary>
    private static int Wrap(int value, int n)
    {
        if (n == 0)
            return value;

        var index = value % n;
        return index < 0 ? index + n : index;
    }
}
