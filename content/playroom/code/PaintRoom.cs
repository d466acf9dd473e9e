using Lumwick.Platform.UI;
using Tarnel.Rendering;

namespace Playroom;

/// <summary>A sheet to paint on with a finger or the mouse, in the colour of the last pot touched; a button gives a new sheet.</summary>
[SceneEntrance("paint")]
public sealed class PaintRoom : Room
{
    private static readonly (string Id, string English, string Chinese)[] Pots =
    [
        ("red", "red", "红色"), ("orange", "orange", "橙色"), ("yellow", "yellow", "黄色"),
        ("green", "green", "绿色"), ("blue", "blue", "蓝色"), ("purple", "purple", "紫色"),
    ];

    protected override void Furnish()
    {
        var paper = Rooms.Find<FingerPaint>("paper");
        var chosen = (RectTransform)Rooms.Find("chosen").Transform;
        var (colour, colourInChinese) = (Pots[0].English, Pots[0].Chinese);
        foreach (var (id, english, chinese) in Pots)
        {
            var pot = Rooms.Find<Image>(id);
            Rooms.OnClick(id, () =>
            {
                paper.Colour = pot.Color;
                (colour, colourInChinese) = (english, chinese);
                chosen.AnchoredPosition = ((RectTransform)pot.Transform).AnchoredPosition;
                Tell(Words.Say($"Now painting in {english}", $"现在用{chinese}画"));
            });
        }

        paper.Colour = Rooms.Find<Image>(Pots[0].Id).Color;
        // Praise for the line in its colour; the words count nothing.
        paper.Painted += () => Tell(Words.Say($"What a lovely {colour} line!", $"好漂亮的{colourInChinese}线条！"));
        Rooms.OnClick("fresh", () =>
        {
            paper.Clear();
            Tell(Words.Say("A fresh sheet of paper", "一张新纸"));
        });
        Tell(Words.Say("Paint with your finger, pick a colour from the pots", "用手指画画，点颜料罐换颜色"));
    }
}

/// <summary>
/// Paints on the board of its node where the pointer presses and moves, with a soft round brush that it makes itself; a tap
/// leaves one dab.
/// </summary>
public sealed class FingerPaint : OneFinger
{
    // The brush's side in pixels of the sheet, which is also that of its picture.
    private const int BrushSide = 48;

    // Stamps lie a brush's width apart, less this: close enough to merge into one smooth line.
    private const int Overlap = 42;

    /// <summary>The material that lays each stamp of the brush on the board.</summary>
    public Material? stampMaterial;

    private UIPaintingBoard _board = null!;

    /// <summary>Told at the end of each stroke.</summary>
    public event Action? Painted;

    /// <summary>The colour of the strokes from now on.</summary>
    public Color Colour
    {
        get => _board.GetPainterColor(0, 0)[0];
        set => _board.GetPainterColor(0, 0)[0] = value;
    }

    public void Clear() => _board.ClearBoard();

    protected override void Pressed(PointerEventData finger)
    {
        _board.RefreshRect();
        _board.StartPainting(_board.ScreenToPixel(finger.Position));
    }

    protected override void Moved(PointerEventData finger) => _board.Paint(_board.ScreenToPixel(finger.Position));

    protected override void Lifted(PointerEventData finger)
    {
        _board.EndPainting(_board.ScreenToPixel(finger.Position));
        Painted?.Invoke();
    }

    protected override void OnCreated()
    {
        _board = GetComponent<UIPaintingBoard>()!;
        var brush = new PaintingBrushConfig { Width = BrushSide, Height = BrushSide };
        brush.Brushes.Add(new PaintingBrushConfig.SubBrush { texture = SoftDisc(), rect = new Rect(0, 0, BrushSide, BrushSide) });
        var painter = new PainterConfig
        {
            Brushes = [brush], PaintMaterial = stampMaterial, MinimumScale = 0.9f, MaximumScale = 1.1f, MaximumAngle = 360,
            StepOffset = -Overlap, ForcePaintEnd = true,
        };
        _board.ResetBoards([new BoardConfig { Painters = [painter] }]);
    }

    /// <summary>White, opaque in the middle and fading out towards the rim, so that strokes have soft edges.</summary>
    private static Texture2D SoftDisc()
    {
        var pixels = new Color32[BrushSide * BrushSide];
        const float radius = BrushSide / 2f;
        for (var y = 0; y < BrushSide; y++)
        {
            for (var x = 0; x < BrushSide; x++)
            {
                var distance = new Vector2(x + 0.5f - radius, y + 0.5f - radius).Magnitude / radius;
                var alpha = Scalar.Clamp01((1 - distance) / 0.25f);
                pixels[y * BrushSide + x] = new Color32(255, 255, 255, (byte)(255 * alpha * alpha * (3 - 2 * alpha)));
            }
        }

        var texture = new Texture2D(BrushSide, BrushSide) { Name = "Soft brush" };
        texture.SetPixels(pixels);
        return texture;
    }
}
