/*
 * Turns strokes into stamps and draws them into pooled layer textures. ResetBoards must come
 * first, since the stroke methods reach the layers through a property that throws without them.
 * StartPainting, Paint and EndPainting draw nothing themselves: they append stamps to the layers'
 * lists and share the last sampled point, the stroke's length and a flag for whether it has
 * stamped. Once a frame Render draws those lists, settled stamps into the stable texture and
 * growing ones into the dynamic one, then ages or removes them. ClearBoard, Clean and Resize
 * execute their own command lists at once.
 */
using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>
/// A painting surface on the graphics device: strokes become trails of textured, turned, scaled stamps drawn into the layers'
/// textures. Each layer keeps what is painted in a stable texture; a dynamic layer shows its growing stamps in a second one
/// until they settle. Positions are board pixels from the lower-left corner.
/// </summary>
public abstract partial class PaintingBoard : SceneBehaviour
{
    /// <summary>
    /// Pass indices into the board material, whose passes must keep this order: Clean and Refit
    /// copy with pass 0, and Clean fades with pass 2.
    /// </summary>
    private const int CopyPass = 0;
    private const int CleanPass = 2;
    private const int MinimumSide = 5;
    private const int SmallSide = 4;
    private const string ProfilerName = "Painting";

    [Authored] private BoardConfig[] m_Configs = [];
    [Authored] private Material? m_BoardMaterial;
    [Authored] private int m_Width = 1920;
    [Authored] private int m_Height = 1080;
    [Authored] private float m_PaintStep = 1;
    [Authored] private Texture? m_Mask;
    [Authored] private Color m_MaskColor = new(0, 0, 0, 1);
    [Authored] private uint m_Seed = 2024;
    [Authored] private float m_Quality = 1;
    /// <summary>
    /// Length of the current stroke in whole steps. It is the phase of the sine curve for all
    /// painters, unlike Painter.Distance, which shrinks with every stamp.
    /// </summary>
    private float m_SumDistance;
    /// <summary>
    /// Set once any painter of any layer has stamped in this stroke; EndPainting reads it to tell a
    /// mere tap from a trail.
    /// </summary>
    private bool m_Painting;
    /// <summary>
    /// Null until ResetBoards and again after Dispose. The textures inside come from the pool and
    /// must go back to it.
    /// </summary>
    private SubBoard[]? m_SubBoards;
    /// <summary>
    /// The last sampled point of the stroke, which may lag behind the last position passed to Paint
    /// by up to one step.
    /// </summary>
    private Vector2 m_LastPosition;
    private readonly StampBatch _batch = new();
    /// <summary>
    /// Scratch space for SettledFirst, kept as a field to spare an allocation per frame and left
    /// empty between calls.
    /// </summary>
    private readonly List<DynamicObject> _growing = [];

    public Material? BoardMaterial { get => m_BoardMaterial; set => m_BoardMaterial = value; }

    public Texture? Mask { get => m_Mask; set => m_Mask = value; }

    public Color MaskColor { get => m_MaskColor; set => m_MaskColor = value; }

    /// <summary>
    /// Read when painters are created, so a new seed takes effect at the next ResetBoards.
    /// </summary>
    public uint Seed { get => m_Seed; set => m_Seed = value; }

    /// <summary>Board width in pixels; 4 for anything below 5.</summary>
    public int Width { get => m_Width; set => m_Width = value < MinimumSide ? SmallSide : value; }

    /// <summary>
    /// Follows the same rule as Width. Both setters just store the number: existing textures keep
    /// their size until Resize or ResetBoards, while ClearBoard and Clean reckon with the new size
    /// at once.
    /// </summary>
    public int Height { get => m_Height; set => m_Height = value < MinimumSide ? SmallSide : value; }

    /// <summary>The factor, 0.5 to 1, by which stamp positions and sizes are scaled down.</summary>
    public float Quality { get => m_Quality; set => m_Quality = Scalar.Clamp(value, 0.5f, 1); }

    /// <summary>The distance, at least one pixel, between the points at which a stroke is sampled.</summary>
    public float PaintStep { get => m_PaintStep; set => m_PaintStep = MathF.Max(value, 1); }

    public int NumSubBoards => Layers.Length;

    /// <summary>The layers, for looking at their pending stamps.</summary>
    internal SubBoard[]? SubBoards => m_SubBoards;

    /// <summary>The number of layers, 0 before <see cref="ResetBoards()"/>.</summary>
    internal int NumSubBoardsOrZero => m_SubBoards?.Length ?? 0;

    /// <summary>Whether no layer has a stamp pending; true without layers.</summary>
    public bool IsCompleted
    {
        get
        {
            // Even a stamp without a fade time stays pending until Render has drawn it and Advance
            // has dropped it, so this cannot turn true within the stroke call that laid it.
            if (m_SubBoards is null)
            {
                return true;
            }

            foreach (var layer in m_SubBoards)
            {
                if (!layer.IsCompleted)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Members that must work without layers test m_SubBoards themselves; the others come through
    /// here and fail with the board's name in the message.
    /// </summary>
    private SubBoard[] Layers =>
        m_SubBoards ?? throw new NullReferenceException($"Painting board '{Node.Name}' has no layers until ResetBoards.");

    /// <summary>
    /// Resize and ResetBoards may replace this texture and hand the old one back to the pool, so
    /// fetch it again after either.
    /// </summary>
    public RenderTexture GetStable(int layer) => Layers[layer].Stable;

    public RenderTexture? GetDynamic(int layer) => Layers[layer].Dynamic;

    public int NumPainters(int layer) => Layers[layer].Painters.Length;

    /// <summary>
    /// Returns the live array, one colour per brush. Writing to it recolours later stamps, while
    /// pending ones keep the colour NewStamp gave them.
    /// </summary>
    public Color[] GetPainterColor(int layer, int painter) => Layers[layer].Painters[painter].BaseColors;

    public Vector2 GetPainterScale(int layer, int painter)
    {
        ref var p = ref Layers[layer].Painters[painter];
        return new Vector2(p.MinimumScale, p.MaximumScale);
    }

    public void SetPainterScale(int layer, int painter, float minimum, float maximum)
    {
        // Painter is a struct, so the write must go through a reference into the array; on a local
        // copy it would be lost.
        ref var p = ref Layers[layer].Painters[painter];
        (p.MinimumScale, p.MaximumScale) = (minimum, maximum);
    }

    /// <summary>The board pixel under a screen position.</summary>
    public abstract Vector2 ScreenToPixel(Vector2 screenPosition);

    public void ResetBoards() => ResetBoards(m_Configs);

    /// <summary>Makes one layer per config, cleared; an empty array only replaces the configs and keeps the layers.</summary>
    public void ResetBoards(BoardConfig[] configs)
    {
        ArgumentNullException.ThrowIfNull(configs);
        if (configs.Length == 0)
        {
            m_Configs = configs;
            return;
        }

        // The new layers are built aside, and the board keeps its old ones until they are
        // complete.
        var layers = new SubBoard[configs.Length];
        for (var i = 0; i < configs.Length; i++)
        {
            var config = configs[i];
            layers[i] = new SubBoard
            {
                BaseColor = config.BaseColor,
                Stable = RenderTexture.GetTemporary(LayerDescriptor(m_Width, m_Height)),
                Dynamic = config.IsDynamic ? RenderTexture.GetTemporary(LayerDescriptor(m_Width, m_Height)) : null,
                Objects = [],
                Painters = new Painter[config.Painters.Length],
            };
            if (layers[i].Dynamic is { } dynamic)
            {
                dynamic.Name = $"{Node.Name}_suboard{i}_dynamic";
            }

            for (var p = 0; p < config.Painters.Length; p++)
            {
                // The index within the layer shifts the seed, so neighbouring painters scatter
                // differently while painters at the same index of two layers start from the same
                // random state.
                layers[i].Painters[p] = CreatePainter(config.Painters[p], p);
            }
        }

        // A pooled texture may still hold an earlier picture, so the new layers are cleared before
        // use.
        ClearBoard(layers, new Rect(0, 0, m_Width, m_Height));
        // Must precede the assignment below: Dispose releases whatever m_SubBoards holds, which
        // would otherwise be the new textures.
        Dispose();
        m_SubBoards = layers;
        m_Configs = configs;
    }

    public void StartPainting(Vector2 position)
    {
        foreach (ref var layer in Layers.AsSpan())
        {
            // Iterates by reference because painters are structs. The random state is left alone,
            // so repeating a stroke scatters its stamps anew.
            foreach (ref var painter in layer.Painters.AsSpan())
            {
                painter.StartPaint(position);
            }
        }

        m_SumDistance = 0;
        m_Painting = false;
        m_LastPosition = position;
    }

    /// <summary>Samples the stroke in whole steps up to the position; what is left of a step waits for the next call.</summary>
    public void Paint(Vector2 position)
    {
        // The field can be authored without passing the setter's limit, and a step of 0 would keep
        // the loop below from ending.
        var step = MathF.Max(m_PaintStep, 1);
        var delta = position - m_LastPosition;
        var length = delta.Magnitude;
        // The negated test also returns for a NaN length, which a plain "length <= step" would let
        // through.
        if (!(length > step))
        {
            return;
        }

        // Division by zero is ruled out, since the length exceeds a step of at least 1. The normal
        // is the direction turned a quarter counterclockwise: a stroke to the right, (1, 0), gives
        // (0, 1).
        var dir = delta / length;
        var normal = new Vector2(-dir.y, dir.x);
        var layers = Layers;
        var count = layers.Length;
        // With a step of 1, a move of 3.5 pixels is sampled at 1, 2 and 3 and leaves 0.5. A move
        // of exactly 3 is sampled at 1 and 2 and leaves a full step.
        while (length > step)
        {
            m_SumDistance += step;
            m_LastPosition += dir * step;
            for (var i = 0; i < count; i++)
            {
                ref var layer = ref layers[i];
                for (var p = 0; p < layer.Painters.Length; p++)
                {
                    SampleStroke(ref layer, ref layer.Painters[p], step, dir, normal);
                }
            }

            length -= step;
        }
    }

    public void EndPainting(Vector2 position)
    {
        foreach (ref var layer in Layers.AsSpan())
        {
            for (var p = 0; p < layer.Painters.Length; p++)
            {
                ref var painter = ref layer.Painters[p];
                var brushes = painter.BrushCount;
                // A tap too short for any painter to stamp still gets one stamp from painters with
                // this flag. The brush index then stays on the brush used, so a second tap takes
                // the next one.
                if (painter.ForcePaintEnd && !m_Painting && brushes > 0)
                {
                    painter.StartPaint(position);
                    painter.PaintBrushIndex = (painter.PaintBrushIndex + 1) % brushes;
                    Paint(ref layer, ref painter, position);
                }
                else
                {
                    // Rewinds the cycle: the next stamp uses (brushes - 1 + 1) % brushes, which is
                    // brush 0. Without brushes this stores -1, which SampleStroke does not reach
                    // because it returns first.
                    painter.PaintBrushIndex = brushes - 1;
                }
            }
        }

        m_LastPosition = position;
    }

    public void ClearBoard() => ClearBoard(new Rect(0, 0, m_Width, m_Height));

    public void ClearBoard(Rect rect) => ClearBoard(m_SubBoards, rect);

    /// <summary>Clears the layers inside the rectangle to their colours and drops their pending stamps.</summary>
    public void ClearBoard(SubBoard[]? layers, Rect rect)
    {
        // Before ResetBoards there is nothing to clear, so the public overloads return quietly
        // instead of throwing.
        if (layers is null)
        {
            return;
        }

        using var commands = CommandList.Rent(nameof(ClearBoard));
        foreach (var layer in layers)
        {
            ClearInside(commands, layer.Stable, rect, layer.BaseColor);
            if (layer.Dynamic.IsAlive())
            {
                ClearInside(commands, layer.Dynamic, rect, layer.BaseColor);
            }

            // Drops the layer's whole list, including stamps that lie outside the rectangle.
            layer.Objects.Clear();
        }

        Lumwick.Platform.Graphics.Execute(commands);
    }

    /// <summary>Fades the stable textures toward their colours inside the rectangle, as far as the alpha texture says.</summary>
    public void Clean(Texture alpha, Rect rect)
    {
        if (m_SubBoards is null || !m_BoardMaterial.IsAlive())
        {
            return;
        }

        using var commands = CommandList.Rent(nameof(Clean));
        // The rectangle's size and origin as fractions of the board: on 1920 by 1080, a rectangle
        // at (480, 270) of 960 by 540 gives (0.5, 0.5, 0.25, 0.25).
        var st = new Vector4(rect.width / m_Width, rect.height / m_Height, rect.x / m_Width, rect.y / m_Height);
        foreach (var layer in m_SubBoards)
        {
            // The fade reads the painting while writing to it, which one texture cannot serve in a
            // single draw, so the layer is first copied into a temporary one.
            commands.GetTemporary(Constants.TempId, layer.Stable.Descriptor, FilterMode.Bilinear);
            commands.SetRenderTarget(Constants.TempId);
            commands.SetViewport(new Rect(0, 0, layer.Stable.Width, layer.Stable.Height));
            commands.SetGlobalTexture(Constants.SourceTextureId, layer.Stable);
            FullScreenUtils.Draw(commands, m_BoardMaterial, CopyPass);
            commands.SetRenderTarget(layer.Stable);
            // The viewport confines the full-screen draw to the rectangle; pixels outside keep
            // their paint. Pending stamps are not faded and land on top later.
            commands.SetViewport(rect);
            commands.SetGlobalColor(Constants.CleanColorId, layer.BaseColor);
            commands.SetGlobalTexture(Constants.AlphaTextureId, alpha);
            commands.SetGlobalTexture(Constants.SourceTextureId, Constants.TempId);
            commands.SetGlobalVector(Constants.ColorSTId, st);
            FullScreenUtils.Draw(commands, m_BoardMaterial, CleanPass);
            commands.ReleaseTemporary(Constants.TempId);
        }

        Lumwick.Platform.Graphics.Execute(commands);
    }

    /// <summary>Brings every layer to the board's size, stretching what it holds.</summary>
    public void Resize()
    {
        var layers = Layers;
        var retired = new List<RenderTexture>();
        using var commands = CommandList.Rent(nameof(Resize));
        for (var i = 0; i < layers.Length; i++)
        {
            ref var layer = ref layers[i];
            // Checking the stable texture is enough, because ResetBoards and Refit make both
            // textures of a layer from the same descriptor. Pending stamps keep their pixel
            // positions and are not stretched.
            if (layer.Stable.IsAlive() && layer.Stable.Width == m_Width && layer.Stable.Height == m_Height)
            {
                continue;
            }

            layer.Stable = Refit(commands, layer.Stable, retired);
            if (layer.Dynamic is not null)
            {
                // The replacement comes from the pool without this layer's name, so the name is
                // carried over by hand.
                var name = layer.Dynamic.Name;
                layer.Dynamic = Refit(commands, layer.Dynamic, retired);
                layer.Dynamic.Name = name;
            }
        }

        Lumwick.Platform.Graphics.Execute(commands);
        // The old textures go back to the pool only after the list has drawn from them.
        foreach (var old in retired)
        {
            RenderTexture.ReleaseTemporary(old);
        }
    }

    /// <summary>Returns every layer texture to the pool and forgets the layers.</summary>
    public void Dispose()
    {
        if (m_SubBoards is null)
        {
            return;
        }

        foreach (var layer in m_SubBoards)
        {
            RenderTexture.ReleaseTemporary(layer.Stable);
            RenderTexture.ReleaseTemporary(layer.Dynamic);
        }

        // Makes a second call return at once, so no texture is handed back to the pool twice.
        m_SubBoards = null;
    }

    protected override void OnFrame() => Render(Time.Delta);

    protected override void OnDestroyed()
    {
        Dispose();
        // Released here and not in Dispose, because ResetBoards calls Dispose to swap layers and
        // the batch must go on working after that.
        _batch.Dispose();
    }

    /// <summary>Draws the pending stamps of every layer and moves their animations on by the frame's time.</summary>
    internal void Render(float delta)
    {
        // Without a board material the stamps neither draw nor age; they wait in their lists until
        // one is set.
        if (m_SubBoards is null || !m_BoardMaterial.IsAlive())
        {
            return;
        }

        using var commands = CommandList.Rent(ProfilerName);
        commands.BeginSample(ProfilerName);
        // Stamps skip sampling the white stand-in for a missing mask.
        commands.SetGlobalKeyword(Constants.UnmaskedKeyword, !m_Mask.IsAlive());
        foreach (var layer in m_SubBoards)
        {
            RenderLayer(commands, layer);
        }

        // The keyword is global, so it is switched off again to keep it from reaching draws
        // outside the board.
        commands.SetGlobalKeyword(Constants.UnmaskedKeyword, false);
        commands.EndSample(ProfilerName);
        Lumwick.Platform.Graphics.Execute(commands);
        _batch.EndFrame();
        // Ageing comes after drawing, so a new stamp is first shown at time 0, and one that has
        // just reached its fade time is drawn into the stable texture in the next frame before it
        // is removed.
        foreach (var layer in m_SubBoards)
        {
            Advance(layer.Objects, delta);
        }
    }

    private static RenderTextureDescriptor LayerDescriptor(int width, int height) => new(width, height, TextureFormat.Rgba8);

    private static void ClearInside(CommandList commands, RenderTexture texture, Rect rect, Color color)
    {
        commands.SetRenderTarget(texture);
        commands.SetViewport(rect);
        // A viewport does not bound a clear, so the scissor does. It is lifted afterwards, or it
        // would clip the commands that follow.
        commands.SetScissor(rect);
        commands.ClearTarget(ClearFlags.Color, color);
        commands.SetScissor(null);
    }

    private static void Advance(List<DynamicObject> objects, float delta)
    {
        // Runs backwards so that RemoveAt shifts just the entries already visited.
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var stamp = objects[i];
            if (stamp.IsDynamic)
            {
                // Capping the timer makes Fade exactly 1 at the end. With a fade time of 0.5 and
                // frames of 0.2 it runs 0, 0.2, 0.4, 0.5; at 0.5 the stamp counts as settled. The
                // copy must be written back, as stamps are structs.
                stamp.Timer = MathF.Min(stamp.Timer + delta, stamp.FadeTime);
                objects[i] = stamp;
            }
            else
            {
                objects.RemoveAt(i);
            }
        }
    }

    private Painter CreatePainter(PainterConfig config, int index)
    {
        // Has to run before the loop below, which copies each brush's image; a brush made later
        // would not reach this painter.
        config.OnEnable();
        var count = config.Brushes.Length;
        var painter = new Painter
        {
            BaseColors = new Color[count],
            Brushes = new Texture[count],
            Offsets = new Vector2[count],
            Pivots = new Vector2[count],
            MinimumScale = config.MinimumScale,
            MaximumScale = config.MaximumScale,
            MinimumAngle = config.MinimumAngle,
            MaximumAngle = config.MaximumAngle,
            FadeTime = config.FadeTime,
            InitScale = config.InitScale,
            InitSpeed = config.InitSpeed,
            StepOffset = config.StepOffset,
            CurveParams = config.CurveParams,
            FlipY = config.FlipY,
            ForcePaintEnd = config.ForcePaintEnd,
            ForceContinue = config.ForceContinue,
            PaintMaterial = config.PaintMaterial,
            PaintBrushIndex = count - 1,
            random = Painter.XorShift(m_Seed + (uint)index),
        };
        for (var b = 0; b < count; b++)
        {
            var brush = config.Brushes[b];
            painter.BaseColors[b] = config.BaseColor;
            painter.Brushes[b] = brush.Brush!;
            var (pivot, offset) = (brush.Pivot, brush.PaintingOffset);
            // Flipping mirrors the pivot about the brush's middle, so 0.2 becomes 0.8, and
            // reverses the offset's sign to match the flipped picture.
            painter.Pivots[b] = new Vector2(pivot.x, config.FlipY ? 1 - pivot.y : pivot.y);
            painter.Offsets[b] = new Vector2(offset.x, config.FlipY ? -offset.y : offset.y);
        }

        return painter;
    }

    private void SampleStroke(ref SubBoard layer, ref Painter painter, float step, Vector2 dir, Vector2 normal)
    {
        // Called for every painter at every sampled point, and lays its next brush once the
        // distance since the last stamp reaches the spacing.
        painter.Distance += step;
        var brushes = painter.BrushCount;
        // A painter without brushes has nothing to stamp, and no next brush to take.
        if (brushes == 0)
        {
            return;
        }

        var next = (painter.PaintBrushIndex + 1) % brushes;
        // Both draws happen before the spacing test, so a sample that lays no stamp uses up two
        // values as well. Moving them below the test would change the pattern a seed gives.
        var r1 = painter.NextRandom();
        var r2 = painter.NextRandom();
        var scale = Scalar.Lerp(painter.MinimumScale, painter.MaximumScale, r1);
        var widths = painter.Brushes[next].Width + painter.Brushes[painter.PaintBrushIndex].Width;
        // Half of both neighbouring widths plus the step offset, all scaled: widths 100 and 60,
        // offset 10 and scale 0.5 give 40 + 5 = 45 pixels. The floor of 1 keeps a negative offset
        // from yielding a zero or negative spacing, by which the gap is divided below.
        var spacing = MathF.Max(scale * widths / 2f + scale * painter.StepOffset, 1);
        if (painter.Distance < spacing)
        {
            return;
        }

        m_Painting = true;
        var curve = painter.CurveParams;
        // Sideways shift from the stroke: the brush's own offset plus a sine wave. With curve (20,
        // 0.1, 0, 5) the wave adds 5 at the start and peaks at 25 after about 15.7 pixels.
        var across = painter.Offsets[next].y + curve.w + curve.x * MathF.Sin(curve.y * (m_SumDistance - curve.z));
        var position = m_LastPosition + normal * across;
        var stamp = NewStamp(ref layer, ref painter, next, position);
        // The random angle is turned from degrees to radians and the stroke's direction
        // subtracted, so a stroke straight up with an angle range of 0 gives -π/2.
        stamp.Rotation = Scalar.Lerp(painter.MinimumAngle, painter.MaximumAngle, r2) * (MathF.PI / 180) - MathF.Atan2(dir.y,
            dir.x);
        stamp.TargetScale = scale;
        Drift(ref painter, ref stamp);
        layer.Objects.Add(stamp);
        painter.PaintBrushIndex = next;
        // Carries the excess over, so the trail does not stretch: 47 travelled with a spacing of
        // 45 leaves 2 toward the next stamp.
        painter.Distance -= spacing;

        // Fills a gap wider than the spacing with copies of the stamp. It needs an earlier stamp
        // in this stroke, as before that LastDrawPosition is merely the starting point.
        if (painter.ForceContinue && painter.FrameIndex >= 1)
        {
            var gap = position - painter.LastDrawPosition;
            // A gap of 100 with a spacing of 45 gives 2 copies, at 50 and 100 pixels along it. A
            // gap below the spacing gives 0, and the loop with its division is skipped.
            var fill = (int)MathF.Floor(gap.Magnitude / spacing);
            for (var k = 1; k <= fill; k++)
            {
                var copy = stamp;
                // Both positions are reset because the copied stamp may already have drifted; each
                // copy then drifts in a direction of its own.
                copy.InitPosition = copy.TargetPosition = painter.LastDrawPosition + gap * ((float)k / fill);
                Drift(ref painter, ref copy);
                layer.Objects.Add(copy);
            }
        }

        // Stores the point before drift, so scattering does not distort the next gap.
        painter.LastDrawPosition = position;
        painter.FrameIndex++;
    }

    /// <summary>Lays one stamp of the painter's current brush at the position, turned and scaled by fresh draws.</summary>
    private void Paint(ref SubBoard layer, ref Painter painter, Vector2 position)
    {
        // Here the first draw turns and the second scales, the reverse of SampleStroke. There is
        // no stroke direction to subtract from the angle.
        var r1 = painter.NextRandom();
        var r2 = painter.NextRandom();
        var stamp = NewStamp(ref layer, ref painter, painter.PaintBrushIndex, position);
        stamp.Rotation = Scalar.Lerp(painter.MinimumAngle, painter.MaximumAngle, r1) * (MathF.PI / 180);
        stamp.TargetScale = Scalar.Lerp(painter.MinimumScale, painter.MaximumScale, r2);
        Drift(ref painter, ref stamp);
        layer.Objects.Add(stamp);
    }

    /// <summary>
    /// Callers still have to set the rotation and target scale. A layer without a dynamic texture
    /// forces the fade time to 0, which makes the stamp settled from birth, at full size and on its
    /// target.
    /// </summary>
    private static DynamicObject NewStamp(ref SubBoard layer, ref Painter painter, int brush, Vector2 position) => new()
    {
        InitPosition = position,
        TargetPosition = position,
        InitScale = painter.InitScale,
        Brush = painter.Brushes[brush] ?? throw new NullReferenceException($"Brush {brush} of a painter has no texture."),
        Pivot = painter.Pivots[brush],
        BaseColor = painter.BaseColors[brush],
        FlipY = painter.FlipY,
        Mat = painter.PaintMaterial,
        FadeTime = layer.Dynamic is null ? 0 : painter.FadeTime,
    };

    private static void Drift(ref Painter painter, ref DynamicObject stamp)
    {
        // InitSpeed works as a distance in pixels: the target moves that far in a random
        // direction. At 30, a stamp a quarter through its fade has covered 15, as Position eases
        // by the square root. At 0 no random value is used up.
        if (painter.InitSpeed != 0)
        {
            var angle = 2 * MathF.PI * painter.NextRandom();
            stamp.TargetPosition += painter.InitSpeed * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    private void RenderLayer(CommandList commands, SubBoard layer)
    {
        var objects = layer.Objects;
        // With the settled stamps first, the target changes from stable to dynamic at most once,
        // and the dynamic texture is not cleared after growing stamps are in it.
        SettledFirst(objects);

        // Taken from the texture and not from Width and Height, which may already differ until
        // Resize is called.
        var board = new Vector2(layer.Stable.Width, layer.Stable.Height);
        var (stableBound, dynamicCleared) = (false, false);
        // The mask is the same for every stamp of the frame.
        commands.SetGlobalTexture(Constants.BoardMaskId, m_Mask.IsAlive() ? m_Mask : Texture2D.White);
        commands.SetGlobalColor(Constants.BoardMaskColorId, m_MaskColor);
        foreach (var stamp in objects)
        {
            if (stamp.IsDynamic)
            {
                if (!dynamicCleared && layer.Dynamic.IsAlive())
                {
                    // Batched stamps belong to the target bound so far, so they must be drawn
                    // before it changes.
                    _batch.Flush(commands);
                    ClearDynamic(commands, layer);
                    dynamicCleared = true;
                }
                else if (!layer.Dynamic.IsAlive())
                {
                    continue;
                }
            }
            else if (!stableBound)
            {
                _batch.Flush(commands);
                commands.SetRenderTarget(layer.Stable);
                stableBound = true;
            }

            PaintInternal(commands, stamp, board);
        }

        _batch.Flush(commands);
        // With no growing stamp left, the last frame's picture must still be wiped, or a stamp now
        // settled would show in both textures.
        if (!dynamicCleared && layer.Dynamic.IsAlive())
        {
            ClearDynamic(commands, layer);
        }
    }

    /// <summary>
    /// Moves the settled stamps before the growing ones, each kind keeping its order, so that the growing ones are drawn last
    /// into the cleared dynamic texture.
    /// </summary>
    private void SettledFirst(List<DynamicObject> objects)
    {
        var span = CollectionsMarshal.AsSpan(objects);
        var settled = 0;
        _growing.Clear();
        // Packing in place is possible because the write index cannot pass the read index. Growing
        // g1, g2 and settled s1, s2 in the order g1, s1, g2, s2 end as s1, s2, g1, g2.
        foreach (ref readonly var stamp in span)
        {
            if (stamp.IsDynamic)
            {
                _growing.Add(stamp);
            }
            else
            {
                span[settled++] = stamp;
            }
        }

        CollectionsMarshal.AsSpan(_growing).CopyTo(span[settled..]);
        // Also drops the references to brushes and materials that the scratch list would otherwise
        // keep alive.
        _growing.Clear();
    }

    private static void ClearDynamic(CommandList commands, SubBoard layer)
    {
        commands.SetRenderTarget(layer.Dynamic);
        commands.SetViewport(new Rect(0, 0, layer.Dynamic!.Width, layer.Dynamic.Height));
        commands.ClearTarget(ClearFlags.Color, layer.BaseColor);
    }

    private void PaintInternal(CommandList commands, in DynamicObject stamp, Vector2 board)
    {
        if (!stamp.Mat.IsAlive())
        {
            return;
        }

        var q = m_Quality;
        var position = stamp.Position;
        var scale = stamp.InitScale + (stamp.TargetScale - stamp.InitScale) * Scalar.Clamp01(stamp.Fade);
        var (c, s) = (MathF.Cos(stamp.Rotation), MathF.Sin(stamp.Rotation));
        // Factor by which a square's bounding square grows when turned: 1 at 0 degrees, about 1.41
        // at 45. A brush of 100 by 50 at 45 degrees thus needs a square with a side of about 141.
        var k = MathF.Abs(c) + MathF.Abs(s);
        var (bw, bh) = ((float)stamp.Brush.Width, (float)stamp.Brush.Height);
        var n = k * MathF.Max(bw, bh) * q;
        var side = n * scale;
        // The inverse of a rotation is its transpose.
        var pivot = new Vector2(0.5f - stamp.Pivot.x, 0.5f - stamp.Pivot.y);
        var u = new Vector2(c * pivot.x + s * pivot.y, -s * pivot.x + c * pivot.y);
        // The size still missing, 0 once the stamp is full-grown, so a finished stamp is centred
        // on its position and the pivot matters just while it grows. Unturned, with n 100, target
        // scale 1 and pivot (0.5, 0), the lower edge lies 50 below the position at scale 0.4 (20 +
        // 30) and at scale 1 (50 + 0).
        var grow = n * (stamp.TargetScale - scale);
        var corner = new Vector2(
            MathF.Floor(position.x * q - (side / 2 + grow * u.x)),
            MathF.Floor(position.y * q - (side / 2 + grow * u.y)));
        var viewport = new Rect(corner.x, corner.y, side, side);
        var boardST = new Vector4(side / board.x, side / board.y, corner.x / board.x, corner.y / board.y);
        var rotate = new Vector4(c, -s, s, c);
        // The viewport is square on the longer side, so these ratios restore the brush's
        // proportions: 100 by 50 gives 2 here and 1 for the inverse ratio. FlipY is passed on as a
        // negative sign.
        var wide = MathF.Max(bw / bh, 1);
        var uvScale = new Vector4(k, MathF.Max(bh / bw, 1), stamp.FlipY ? -wide : wide, scale);
        // A negative pass means the batch does not take this material, and the stamp is drawn
        // alone further down.
        if (_batch.PassOf(stamp.Mat) is var pass and >= 0)
        {
            // The pixels that the viewport bounds once rounded to whole pixels, as the device rounds it.
            var (min, max) = (Vector2Int.RoundToInt(viewport.Min), Vector2Int.RoundToInt(viewport.Max));
            // A stamp too small to cover a whole pixel after rounding is left out of the batch.
            if (max.x > min.x && max.y > min.y)
            {
                _batch.Add(commands, stamp.Mat, pass, stamp.Brush, board, min, max,
                    new(rotate, uvScale, stamp.BaseColor, boardST));
            }

            return;
        }

        // Earlier stamps waiting in the batch must land first, or overlapping stamps would change
        // order.
        _batch.Flush(commands);
        commands.SetViewport(viewport);
        commands.SetGlobalVector(Constants.BoardSTId, boardST);
        commands.SetGlobalTexture(Constants.PaintBrushTextureId, stamp.Brush);
        commands.SetGlobalVector(Constants.PaintRotateMatrixId, rotate);
        commands.SetGlobalVector(Constants.PaintUVScaleId, uvScale);
        commands.SetGlobalColor(Constants.PaintColorId, stamp.BaseColor);
        FullScreenUtils.Draw(commands, stamp.Mat, 0);
    }

    /// <summary>
    /// Records the copy without executing it, so the old texture is put on the retired list for the
    /// caller to release after execution. Without a board material the contents cannot be copied
    /// and the new texture starts transparent.
    /// </summary>
    private RenderTexture Refit(CommandList commands, RenderTexture? old, List<RenderTexture> retired)
    {
        var fresh = RenderTexture.GetTemporary(LayerDescriptor(m_Width, m_Height));
        commands.SetRenderTarget(fresh);
        commands.SetViewport(new Rect(0, 0, m_Width, m_Height));
        if (old.IsAlive() && m_BoardMaterial.IsAlive())
        {
            commands.SetGlobalTexture(Constants.SourceTextureId, old);
            FullScreenUtils.Draw(commands, m_BoardMaterial, CopyPass);
        }
        else
        {
            commands.ClearTarget(ClearFlags.Color, Color.Clear);
        }

        if (old.IsAlive())
        {
            retired.Add(old);
        }

        return fresh;
    }

    /// <summary>The board's shader property ids.</summary>
    public static class Constants
    {
        /// <summary>
        /// These strings are the contract with the shaders and must match their names character for
        /// character.
        /// </summary>
        public const string UnmaskedKeyword = "_BOARD_UNMASKED";
        public static readonly PropertyId TempId = "_PainiingBoardTemp0";
        public static readonly PropertyId PaintBrushTextureId = "_PaintBrushTexture";
        public static readonly PropertyId PaintRotateMatrixId = "_PaintRotateMatrix";
        public static readonly PropertyId PaintUVScaleId = "_PaintUVScale";
        public static readonly PropertyId PaintColorId = "_PaintColor";
        public static readonly PropertyId SourceTextureId = "_SourceTexture";
        public static readonly PropertyId BoardSTId = "_BoardST";
        public static readonly PropertyId BoardMaskId = "_BoardMask";
        public static readonly PropertyId BoardMaskColorId = "_BoardMaskColor";
        public static readonly PropertyId CleanColorId = "_CleanColor";
        public static readonly PropertyId AlphaTextureId = "_AlphaTexture";
        public static readonly PropertyId ColorSTId = "_ColorST";
    }
}
