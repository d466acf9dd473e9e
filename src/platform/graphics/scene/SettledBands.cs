namespace Lumwick.Platform;

/// <summary>
/// One picture for a run of strokes that have stopped changing and are drawn one after the other with the same look, as the
/// ended lines of a game of drawing are: the first of them lays it down and the others are not drawn, so that a hundred still
/// lines cost one picture rather than their vertices. A stroke that settles right after the run is drawn into its picture as
/// it is drawn itself; its triangles land there in the order that they land on the screen, band, corners, caps, one stroke
/// after the other, so that the picture leaves every pixel as the strokes would, as <see cref="BandPicture"/> tells.
/// <para>
/// Before the picture is laid down, every stroke of the run is checked to be drawn as it was when it went in, and the run is
/// given up otherwise. A stroke drawn out of the run's order, or after other draws, gives the run up too; its strokes are then
/// drawn as triangles until they form a run anew.
/// </para>
/// </summary>
internal static class SettledBands
{
    /// <summary>How many frames a stroke is drawn unchanged before it may go into a run.</summary>
    internal const int SettledFrames = 30;

    // Each run takes a picture of the viewport's size; there are seldom more than a camera's worth of looks.
    private const int MostRuns = 4;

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
                return true;
            }

            if (run.LaidAt != frame && run.Members[0].Stroke == stroke && run.HasKeyOf(gpu, tiledLook)
                && run.AllDrawnAsThey(call.Camera))
            {
                run.Values.SetVector(BandPicture.OriginId, Origin(gpu));
                (run.LaidAt, run.Next) = (frame, 1);
                gpu.LayPicture(BandPicture.Laying, run.Values, run.Color, gpu.StateOf(call.Look).Depth.Test);
                run.AfterLast = gpu.Writes;
                return true;
            }

            // Out of the run's order, or after other draws: its strokes wait as if they had changed, so that a run which breaks
            // at every frame is not drawn anew at every frame.
            run.GiveUp();
            return false;
        }

        // The picture lays later strokes down before their turn, so one that must then be drawn after all, as its look or the
        // order changed, has to replace what the picture left of it: only a test that passes at an equal depth lets it.
        if (unchangedFor < SettledFrames || !BandPicture.CanStandIn(gpu, call.Look, tiledLook)
            || gpu.StateOf(call.Look).Depth.Test != CompareFunction.LessEqual
            || !BandPicture.LiesInNearerHalf(gpu, stroke.Bounds))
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
            joined = new Run(key, gpu.ViewportPixels.size);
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

    /// <summary>Gives up the run that a stroke is in, as when it goes.</summary>
    public static void Leave(StrokeRenderer stroke) => stroke.Run?.GiveUp();

    private static Vector4 Origin(Gpu gpu) => new(gpu.ViewportPixels.x, gpu.ViewportPixels.y, 0, 0);

    /// <summary>Strokes drawn one after the other into one picture, and where that picture stands in this frame.</summary>
    internal sealed class Run
    {
        public Run(DrawStamp key, Vector2Int size)
        {
            Key = key;
            (Color, Depth) = BandPicture.Layer(size, "settled strokes");
            Values.SetTexture(BandPicture.DepthId, Depth);
        }

        /// <summary>What each stroke's draw reads and where it lands, which every stroke of the run shares.</summary>
        public DrawStamp Key { get; }

        public RenderTexture Color { get; }

        public RenderTexture Depth { get; }

        public PropertyBlock Values { get; } = new();

        /// <summary>The strokes in the order they are drawn, each with what chose it for drawing when it went in.</summary>
        public List<Member> Members { get; } = [];

        /// <summary>The frame in which the picture was last laid down or drawn into.</summary>
        public int LaidAt { get; set; } = -1;

        /// <summary>The member whose turn comes next in this frame.</summary>
        public int Next { get; set; }

        /// <summary>The writes into targets when the last member's turn ended, so that another draw between shows.</summary>
        public long AfterLast { get; set; }

        private DrawStamp Scratch { get; } = new();

        private (Material? Material, ShaderPass? Pass) _first;

        /// <summary>
        /// As <see cref="HasKeyOf"/>, told at once for a member drawn with the first one's material and pass and no values of its
        /// own, in the frame in which the first one's key was checked.
        /// </summary>
        public bool HasLookOf(Gpu gpu, in Look look) =>
            (look.Properties is null && look.MainTexture is null && look.Material == _first.Material && look.Pass == _first.Pass)
            || HasKeyOf(gpu, look);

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
            for (var subMesh = 0; subMesh < 3; subMesh++)
            {
                gpu.DrawAside(Color, Depth, Members.Count == 0 && subMesh == 0, band, subMesh, look);
            }

            Members.Add(Member.Of(stroke));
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
            Color.DestroyNow();
            Depth.DestroyNow();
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
