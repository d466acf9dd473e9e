namespace Lumwick.Platform;

/// <summary>
/// One picture for a run of strokes that have stopped changing and are drawn one after the other with the same look, as the
/// ended lines of a game of drawing are: the first of them lays it down and the others are not drawn, so that a hundred still
/// lines cost one picture rather than their vertices. A stroke that settles right after the run is drawn into its picture as
/// it is drawn itself; its triangles land there in the order that they land on the screen, band, corners, caps, one stroke
/// after the other, so that the picture leaves every pixel as the strokes would.
/// <para>
/// What is drawn, in which order and with which look is the renderer list's to say: the picture is laid only where the list,
/// as it walks its draws, finds the run's other members next after the first, one after the other, each with the look that it
/// had when it went in (<see cref="Run.Confirm"/>). A member that the list leaves out, draws otherwise or puts something before
/// gives the run up; its strokes are then drawn as triangles until they form a run anew. Only a pass that declares itself
/// exact in a picture is pictured, and the picture is laid over the strokes' box on the screen alone.
/// </para>
/// </summary>
internal static class SettledBands
{
    /// <summary>How many frames a stroke is drawn unchanged before it may go into a run.</summary>
    internal const int SettledFrames = 30;

    // Each run takes a picture of the viewport's size; there are seldom more than a camera's worth of looks.
    private const int MostRuns = 4;

    // Pixels added around a box on the screen, for those whose middle a triangle's edge only just reaches.
    private const float AreaMargin = 2;

    private static readonly List<Run> Runs = [];
    private static readonly DrawStamp Looked = new();

    static SettledBands() => Engine.Stopped += Looked.Clear;

    /// <summary>
    /// Draws a stroke through the run it is in, or into one that it joins or starts, after it was drawn unchanged for
    /// <paramref name="unchangedFor"/> frames; false, drawing nothing, where it is to be drawn otherwise.
    /// </summary>
    public static bool TryDraw(in DrawCall call, StrokeRenderer stroke, in Look tiledLook, int unchangedFor)
    {
        var gpu = call.Gpu;
        gpu.Quads.Flush();
        var frame = Time.FrameCount;
        if (stroke.Run is { } run)
        {
            var at = run.Next;
            if (run.LaidAt == frame && at < run.Members.Count && run.Members[at].Stroke == stroke && gpu.Writes == run.AfterLast
                && run.HasLookOf(gpu, tiledLook))
            {
                run.Next++;
                stroke.LetGoOfBand(gpu);
                return true;
            }

            if (run.LaidAt != frame && run.Members[0].Stroke == stroke && run.ConfirmedAt == (frame, gpu.Writes)
                && run.Picture.WindowRows == ScreenPicture.WindowRowsOf(gpu) && run.HasKeyOf(gpu, tiledLook)
                && run.AllDrawnAsThey(call.Camera))
            {
                (run.LaidAt, run.Next) = (frame, 1);
                run.Picture.Lay(gpu, run.Area, gpu.StateOf(call.Look).Depth.Test);
                run.AfterLast = gpu.Writes;
                stroke.LetGoOfBand(gpu);
                return true;
            }

            // Out of the run's order, or after other draws: its strokes wait as if they had changed, so that a run which breaks
            // at every frame is not drawn anew at every frame.
            run.GiveUp();
            return false;
        }

        // The picture lays later strokes down before their turn, so one that must then be drawn after all, as its look or the
        // order changed, has to replace what the picture left of it: only a test that passes at an equal depth lets it.
        if (unchangedFor < SettledFrames || !CanStandIn(gpu, call.Look)
            || gpu.StateOf(call.Look).Depth.Test != CompareFunction.LessEqual
            || stroke.DrawnBand is not { } band || !LiesInNearerHalf(gpu, band.Bounds))
        {
            return false;
        }

        // A settled stroke that finds no room is asked again at every frame: it stamps into one scratch, which it leaves empty.
        Looked.Clear();
        gpu.StampLook(tiledLook, Looked);
        var joined = Joining(gpu, frame);
        if (joined is null)
        {
            if (Runs.Count >= MostRuns)
            {
                var oldest = Runs[0];
                foreach (var each in Runs)
                {
                    oldest = each.LaidAt < oldest.LaidAt ? each : oldest;
                }

                if (oldest.LaidAt == frame)
                {
                    Looked.Clear();
                    return false;
                }

                oldest.GiveUp();
            }

            var key = new DrawStamp();
            key.CopyFrom(Looked);
            joined = new Run(key, gpu.ViewportPixels, ScreenPicture.WindowRowsOf(gpu));
            Runs.Add(joined);
        }

        Looked.Clear();
        joined.Take(gpu, stroke, call.Look);
        stroke.DrawWhole(call);
        joined.AfterLast = gpu.Writes;
        return true;
    }

    /// <summary>The run that a stroke stamped as <see cref="Looked"/> continues, as the last draws were of its members.</summary>
    private static Run? Joining(Gpu gpu, int frame)
    {
        foreach (var run in Runs)
        {
            if (run.LaidAt == frame && run.Next == run.Members.Count && gpu.Writes == run.AfterLast && run.Key.Matches(Looked))
            {
                return run;
            }
        }

        return null;
    }

    /// <summary>
    /// The run that a renderer is the first member of, not yet laid in this frame: a list about to draw it confirms the run
    /// with <see cref="Run.Confirm"/> where its next draws are the run's other members. Without that, the run is not laid.
    /// </summary>
    internal static Run? FirstIn(Renderer renderer) =>
        renderer is StrokeRenderer { Run: { } run } stroke && run.Members[0].Stroke == stroke && run.LaidAt != Time.FrameCount
            ? run
            : null;

    /// <summary>Gives up the run that a stroke is in, as when it goes.</summary>
    public static void Leave(StrokeRenderer stroke) => stroke.Run?.GiveUp();

    /// <summary>
    /// Whether a picture gives what the pass would: the pass says it is exact in a picture; it writes the depth it keeps the
    /// nearer of, blends nothing and leaves the stencil alone; and it lands plainly.
    /// </summary>
    internal static bool CanStandIn(Gpu gpu, in Look look)
    {
        if (!gpu.DrawsPlainly || !look.Pass.ExactInPicture)
        {
            return false;
        }

        var state = gpu.StateOf(look);
        var (depth, stencil) = (state.Depth, state.Stencil);
        // A minimum or maximum reads the target whatever the factors say, so only the plain sum counts as blending nothing.
        return depth.Write && depth.Test is CompareFunction.Less or CompareFunction.LessEqual
            && stencil.Test == CompareFunction.Always
            && stencil is { Pass: StencilOperation.Keep, Fail: StencilOperation.Keep, DepthFail: StencilOperation.Keep }
            && state.ColorMask == ColorChannels.All && state.Blend == BlendState.Opaque;
    }

    /// <summary>
    /// The part of the viewport that a box in front of the camera covers, in clip space with a margin of pixels, so that a
    /// picture laid over it costs what the box covers rather than the whole viewport.
    /// </summary>
    internal static Vector4 AreaOf(Gpu gpu, in Bounds box)
    {
        var toClip = gpu.CameraProperties.ViewProjection;
        var (low, high) = (box.Min, box.Max);
        var area = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3(
                (corner & 1) == 0 ? low.x : high.x, (corner & 2) == 0 ? low.y : high.y, (corner & 4) == 0 ? low.z : high.z);
            var clip = toClip * new Vector4(point.x, point.y, point.z, 1);
            if (!(clip.w > 0))
            {
                return new Vector4(-1, -1, 1, 1);
            }

            var (x, y) = (clip.x / clip.w, clip.y / clip.w);
            area = new Vector4(MathF.Min(area.x, x), MathF.Min(area.y, y), MathF.Max(area.z, x), MathF.Max(area.w, y));
        }

        var viewport = gpu.ViewportPixels;
        var (marginX, marginY) = (2 * AreaMargin / Math.Max(viewport.width, 1), 2 * AreaMargin / Math.Max(viewport.height, 1));
        return new Vector4(Low(area.x - marginX), Low(area.y - marginY), High(area.z + marginX), High(area.w + marginY));
    }

    /// <summary>The area that covers both.</summary>
    internal static Vector4 Union(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    // Within the viewport; not a number, as from a box of infinite size, reaches its edge.
    private static float Low(float value) => value >= -1 ? MathF.Min(value, 1) : -1;

    private static float High(float value) => value <= 1 ? MathF.Max(value, -1) : 1;

    /// <summary>
    /// Whether the box lies wholly in front of the camera and in the nearer half of its depths. There the depth that a picture
    /// keeps comes back as it was drawn: a depth of 24 bits read as a float and written again may come back a step off beyond
    /// one half, where a float holds no bit to spare, and a line would then lose to what stands at its own depth.
    /// </summary>
    internal static bool LiesInNearerHalf(Gpu gpu, in Bounds box)
    {
        var toClip = gpu.CameraProperties.ViewProjection;
        var (low, high) = (box.Min, box.Max);
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3(
                (corner & 1) == 0 ? low.x : high.x, (corner & 2) == 0 ? low.y : high.y, (corner & 4) == 0 ? low.z : high.z);
            var clip = toClip * new Vector4(point.x, point.y, point.z, 1);
            if (!(clip.w > 0) || !(clip.z < 0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Strokes drawn one after the other into one picture, and where that picture stands in this frame.</summary>
    internal sealed class Run
    {
        /// <param name="viewport">The viewport in the target's pixels.</param>
        /// <param name="windowRows">The window's height where the strokes are drawn into the window itself.</param>
        public Run(DrawStamp key, RectInt viewport, int? windowRows) =>
            (Key, Picture) = (key, new ScreenPicture(viewport, windowRows, "settled strokes"));

        /// <summary>What the members' triangles left, in the order they are drawn.</summary>
        public ScreenPicture Picture { get; }

        /// <summary>What each stroke's draw reads and where it lands, which every stroke of the run shares.</summary>
        public DrawStamp Key { get; }

        /// <summary>The strokes in the order they are drawn, each with what chose it for drawing when it went in.</summary>
        public List<Member> Members { get; } = [];

        /// <summary>The frame in which the picture was last laid down or drawn into.</summary>
        public int LaidAt { get; set; } = -1;

        /// <summary>The member whose turn comes next in this frame.</summary>
        public int Next { get; set; }

        /// <summary>The writes into targets when the last member's turn ended, so that another draw between shows.</summary>
        public long AfterLast { get; set; }

        /// <summary>The frame and the writes into targets when a list last found the members next in its draws.</summary>
        public (int Frame, long Writes) ConfirmedAt { get; set; } = (-1, -1);

        /// <summary>The part of the viewport that the members cover, in clip space: the lower left corner.</summary>
        public Vector4 Area { get; private set; }

        private DrawStamp Scratch { get; } = new();

        private (Material? Material, ShaderPass? Pass) _first;

        /// <summary>
        /// As <see cref="HasKeyOf"/>, told at once for a member drawn with the first one's material and pass and no values of its
        /// own, in the frame in which the first one's key was checked.
        /// </summary>
        public bool HasLookOf(Gpu gpu, in Look look) =>
            (look.Properties is null && look.MainTexture is null && look.Material == _first.Material && look.Pass == _first.Pass)
            || HasKeyOf(gpu, look);

        /// <summary>
        /// Whether a list's draw of a renderer's part with a look is the draw of the member at that place, landing in the
        /// picture as it did when it went in: drawn with the first one's material and pass and no values of its own, which the
        /// first one's draw checks, or with a look stamped as the run's key.
        /// </summary>
        public bool Admits(Gpu gpu, int member, Renderer renderer, int part, in Look drawn)
        {
            if (renderer != Members[member].Stroke || part != 0)
            {
                return false;
            }

            var look = Members[member].Stroke.TiledLook(drawn, part);
            var first = Members[0].Material;
            if (look.Properties is null && look.MainTexture is null && look.Material == first && first is not null
                && first.Shader.Passes.Count == 1 && look.Pass == first.Shader.Passes[0])
            {
                return true;
            }

            Scratch.Clear();
            gpu.StampLook(look, Scratch);
            return Scratch.Matches(Key);
        }

        /// <summary>Lets the first member lay the picture at its draw, which is to come next.</summary>
        public void Confirm(Gpu gpu)
        {
            gpu.Quads.Flush();
            ConfirmedAt = (Time.FrameCount, gpu.Writes);
        }

        public bool HasKeyOf(Gpu gpu, in Look look)
        {
            Scratch.Clear();
            gpu.StampLook(look, Scratch);
            _first = (look.Material, look.Pass);
            return Scratch.Matches(Key);
        }

        /// <summary>Whether every member is drawn by the camera as it was when it went into the picture.</summary>
        public bool AllDrawnAsThey(Camera camera)
        {
            var view = Ribbon.View.Of(camera);
            foreach (var member in Members)
            {
                var stroke = member.Stroke;
                if (!stroke.IsAlive() || !stroke.IsActiveAndEnabled || (camera.CullingMask & (1 << stroke.Node.Layer)) == 0
                    || member != Member.Of(stroke) || !stroke.IsUnchangedFor(view))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>Draws a stroke's band into the picture after the members before it, and makes it the last member.</summary>
        public void Take(Gpu gpu, StrokeRenderer stroke, in Look look)
        {
            var band = stroke.DrawnBand!;
            Picture.Draw(gpu, band, StrokeRenderer.BandSubMeshes, look, clear: Members.Count == 0);
            Members.Add(Member.Of(stroke));
            // The band's own box, which holds the tips of sharp corners that reach beyond the widest half width.
            var covers = AreaOf(gpu, band.Bounds);
            Area = Members.Count == 1 ? covers : Union(Area, covers);
            stroke.Run = this;
            (LaidAt, Next) = (Time.FrameCount, Members.Count);
        }

        public void GiveUp()
        {
            foreach (var member in Members)
            {
                member.Stroke.Run = null;
                member.Stroke.Unsettle();
            }

            Members.Clear();
            Picture.Destroy();
            Runs.Remove(this);
        }
    }

    /// <summary>
    /// A stroke of a run, with how often its band had been built when it went in, its material, and what else chooses it for a
    /// list of draws: its layers and its material's queue. A stroke that a list leaves out would otherwise stay in the picture.
    /// </summary>
    internal readonly record struct Member(
        StrokeRenderer Stroke, int Built, Material? Material, int Layer, uint RenderingLayers, int Queue)
    {
        public static Member Of(StrokeRenderer stroke) => new(
            stroke, stroke.BandsBuilt, stroke.SharedMaterial, stroke.Node.Layer, stroke.RenderingLayerMask,
            stroke.SharedMaterial?.RenderQueue ?? 0);
    }
}
