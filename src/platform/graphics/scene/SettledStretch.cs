using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// A picture of the settled middle of one long stroke's band, as a line that is still being drawn has: the triangles of its
/// points that stay as they are go once into a picture, chunk by chunk as they settle, and each draw lays that picture down
/// where they would be drawn, between the triangles of the start and of the end, which are drawn as before. So a line that
/// grows costs what changes and a picture, not all its vertices at every frame.
/// <para>
/// The band's triangles run from its start to its end, each stretch with its corner, so those of the middle are drawn one
/// after the other. A pixel then ends as the triangles would leave it: an opaque pass that writes its depth and keeps the
/// nearer of two fragments leaves, of any run of them, the nearest that came last among the nearest (or first, where it keeps
/// only the strictly nearer), whether they come one by one or as one picture. So the picture stands in only for such a pass,
/// one that says it is exact in a picture, drawn where it lands plainly, with the look it had when the picture was begun;
/// and since a growing line's length moves the u of every point, only for a pass that places its coordinates by the main
/// texture's scale alone and samples no texture that holds more than one colour. A chunk goes in once the vertices that its
/// triangles join have stayed as they were made for a few builds, and the picture is given up at the first build that makes
/// one of them again.
/// </para>
/// </summary>
internal sealed class SettledStretch
{
    /// <summary>The fewest settled chunks worth a picture.</summary>
    private const int LeastChunks = 4;

    /// <summary>The fewest points of a band that may be drawn through a picture of its middle.</summary>
    internal const int LeastPoints = (LeastChunks + 1) * Ribbon.ChunkPoints + 2;

    // How many builds a chunk's vertices stay as made before it goes in, so that one still in reach of the changes is not
    // taken only to be given up at the next frame.
    private const int SettledBuilds = 4;

    // How many frames the look must hold before a picture is begun, so that one which changes at every frame is not drawn
    // anew at every frame.
    private const int HeldFrames = 8;

    // Each picture is of the viewport's size: one for the line being drawn and one for another camera's, or for the last line.
    private const int MostPictures = 2;

    // What one frame looks through and takes in at most, so that a long band that settles at once is taken in over frames.
    private const int MostChunksLooked = 256;
    private const int MostChunksTaken = 64;

    // The parts of the band's first sub-mesh that are drawn as triangles, before the picture and after it, and the chunks that
    // go into the picture.
    private const int FrontSubMesh = 2;
    private const int BackSubMesh = 3;
    private const int TakenSubMesh = 4;
    private static readonly int[] Taken = [TakenSubMesh];

    private static readonly List<SettledStretch> Held = [];
    private static readonly Func<Texture, bool> HoldsOneColor = IsOneColor;
    private static ConditionalWeakTable<Texture2D, OneColor> _oneColor = [];

    static SettledStretch() => Engine.Stopped += () =>
    {
        Held.Clear();
        _oneColor = [];
    };

    private readonly DrawStamp _key = new();
    private readonly DrawStamp _look = new();
    private readonly DrawStamp _scratch = new();
    private ScreenPicture? _picture;
    private Mesh? _band;

    // The points whose stretches and corners the picture holds, the box around their vertices, and the ribbon's build that
    // the picture was last found to hold for.
    private int _from;
    private int _to;
    private Bounds _box;
    private int _builds;

    private int _lookHeldSince;
    private int _laidAt = -1;
    private (int Layout, int From, int To) _parts = (-1, -1, -1);

    /// <summary>How often a picture was begun, as the band or its look changed in its middle.</summary>
    public int PicturesBegun { get; private set; }

    /// <summary>The points whose triangles the picture holds, while there is one.</summary>
    public (int From, int To)? Pictured => _picture is null ? null : (_from, _to);

    /// <summary>
    /// Draws the band through the picture of its middle, begun or grown now where it can be; false, drawing nothing, where
    /// the band is to be drawn as triangles.
    /// </summary>
    /// <param name="tiledLook">The look as it would be without the length that the drawing hands the shader.</param>
    public bool TryDraw(in DrawCall call, Ribbon ribbon, Mesh band, in Look tiledLook)
    {
        var gpu = call.Gpu;
        gpu.Quads.Flush();
        var frame = Time.FrameCount;
        if (!CanStandIn(gpu, call.Look, tiledLook))
        {
            Release();
            return false;
        }

        _scratch.Clear();
        gpu.StampLook(tiledLook, _scratch);
        if (!_scratch.Matches(_look))
        {
            _look.CopyFrom(_scratch);
            _lookHeldSince = frame;
        }

        if (_picture is not null && (!_scratch.Matches(_key) || !_picture.Fits(gpu) || !HoldsFor(ribbon)
            || !SettledBands.LiesInNearerHalf(gpu, _box)))
        {
            Release();
        }

        _builds = ribbon.Builds;
        if (_picture is null && (frame - _lookHeldSince < HeldFrames || !Begin(gpu, ribbon, band, call.Look, frame)))
        {
            return false;
        }

        Grow(gpu, ribbon, band, call.Look);
        Lay(call, ribbon, band);
        _laidAt = frame;
        return true;
    }

    /// <summary>Gives the picture's memory back; a later draw may begin another.</summary>
    public void Release()
    {
        if (_picture is null)
        {
            return;
        }

        _picture.Destroy();
        _picture = null;
        _parts = (-1, -1, -1);
        Held.Remove(this);

        // The stroke makes its middle again when it next draws the band whole.
        if (_band is { } band && band.IsAlive())
        {
            band.SetTriangles([], FrontSubMesh);
            band.SetTriangles([], BackSubMesh);
        }

        _band = null;
    }

    /// <summary>
    /// Whether the picture gives what the triangles would: a run of settled strokes could stand in for them, the pass places
    /// its coordinates by the main texture's scale alone, and every texture that it samples holds one colour, so that where
    /// the length moves u to, it samples the same.
    /// </summary>
    private static bool CanStandIn(Gpu gpu, in Look look, in Look tiledLook) =>
        SettledBands.CanStandIn(gpu, look) && look.Pass.ExactWhileGrowing && gpu.SamplesOnly(tiledLook, HoldsOneColor);

    /// <summary>Whether the builds since the picture was drawn kept every vertex that its triangles join.</summary>
    private bool HoldsFor(Ribbon ribbon) =>
        ribbon.Builds == _builds
        || (ribbon.Builds == _builds + 1 && ribbon.Kept.From <= Math.Max(_from - 1, 0) && _to <= ribbon.Kept.To);

    /// <summary>Begins a picture with the first settled chunks, where there are enough of them and room for one.</summary>
    private bool Begin(Gpu gpu, Ribbon ribbon, Mesh band, in Look look, int frame)
    {
        // A middle let go for a picture given up since, as the line was disabled or another took its room, is made again:
        // the new picture is drawn from the band's triangles, and its box from their vertices.
        ribbon.Restore(band);
        var first = 0;
        while (first < MostChunksLooked && !ribbon.HasSettled(first, SettledBuilds))
        {
            if ((first + 1) * Ribbon.ChunkPoints > ribbon.Count)
            {
                return false;
            }

            first++;
        }

        var end = first;
        while (end - first < MostChunksTaken && ribbon.HasSettled(end, SettledBuilds))
        {
            end++;
        }

        if (end - first < LeastChunks)
        {
            return false;
        }

        var (from, to) = (first * Ribbon.ChunkPoints, end * Ribbon.ChunkPoints);
        var box = ribbon.BoundsOf(from, to);
        if (!SettledBands.LiesInNearerHalf(gpu, box) || !MakeRoom(frame))
        {
            return false;
        }

        _picture = new ScreenPicture(gpu.ViewportPixels, ScreenPicture.WindowRowsOf(gpu), "settled stretch");
        Held.Add(this);
        _band = band;
        _key.CopyFrom(_scratch);
        (_from, _to, _box) = (from, from, box);
        PicturesBegun++;
        Take(gpu, ribbon, band, look, to, clear: true);
        return true;
    }

    /// <summary>Takes the chunks that have settled right after the picture's end into it.</summary>
    private void Grow(Gpu gpu, Ribbon ribbon, Mesh band, in Look look)
    {
        var end = _to / Ribbon.ChunkPoints;
        var first = end;
        while (end - first < MostChunksTaken && ribbon.HasSettled(end, SettledBuilds))
        {
            end++;
        }

        if (end == first)
        {
            return;
        }

        var to = end * Ribbon.ChunkPoints;
        var box = ribbon.BoundsOf(_to, to);
        box.Encapsulate(_box);
        if (SettledBands.LiesInNearerHalf(gpu, box))
        {
            _box = box;
            Take(gpu, ribbon, band, look, to, clear: false);
        }
    }

    /// <summary>Draws the stretches and corners from the picture's end up to a point into it, after those it holds.</summary>
    private void Take(Gpu gpu, Ribbon ribbon, Mesh band, in Look look, int to, bool clear)
    {
        band.SetTriangles(ribbon.BandTriangles[ribbon.TrianglesOf(_to)..ribbon.TrianglesOf(to)], TakenSubMesh);
        _picture!.Draw(gpu, band, Taken, look, clear);
        band.SetTriangles([], TakenSubMesh);
        _to = to;
    }

    /// <summary>Draws the triangles before the picture, lays the picture, and draws those after it and the caps.</summary>
    private void Lay(in DrawCall call, Ribbon ribbon, Mesh band)
    {
        // What the picture holds need not be held as vertices, nor sent to the device, while it stands.
        ribbon.LetGo(_from, _to, band);
        var triangles = ribbon.BandTriangles;
        var (front, back) = (ribbon.TrianglesOf(_from), ribbon.TrianglesOf(_to));
        if (_parts != (ribbon.Layout, _from, _to))
        {
            band.SetTriangles(triangles[..front], FrontSubMesh);
            band.SetTriangles(triangles[back..], BackSubMesh);
            _parts = (ribbon.Layout, _from, _to);
        }

        var gpu = call.Gpu;
        if (front > 0)
        {
            call.DrawMesh(band, Matrix4x4.Identity, FrontSubMesh);
        }

        gpu.Quads.Flush();
        _picture!.Lay(gpu, SettledBands.AreaOf(gpu, _box), gpu.StateOf(call.Look).Depth.Test);
        if (back < triangles.Length)
        {
            call.DrawMesh(band, Matrix4x4.Identity, BackSubMesh);
        }

        call.DrawMesh(band, Matrix4x4.Identity, StrokeRenderer.BandSubMeshes[1]);
    }

    /// <summary>
    /// Makes room for one more picture, giving up the one laid longest ago, unless every one was laid in the last frames: lines
    /// that take turns would otherwise begin a picture at every frame.
    /// </summary>
    private static bool MakeRoom(int frame)
    {
        if (Held.Count < MostPictures)
        {
            return true;
        }

        var oldest = Held[0];
        foreach (var each in Held)
        {
            oldest = each._laidAt < oldest._laidAt ? each : oldest;
        }

        if (oldest._laidAt > frame - SettledBands.SettledFrames)
        {
            return false;
        }

        oldest.Release();
        return true;
    }

    /// <summary>
    /// Whether every texel of a texture holds the same value, so that it samples the same wherever it is sampled.
    /// </summary>
    private static bool IsOneColor(Texture texture)
    {
        if (texture is not Texture2D { Format: TextureFormat.Rgba8 or TextureFormat.R8 or TextureFormat.Alpha8 } pixels)
        {
            return false;
        }

        var known = _oneColor.GetOrCreateValue(pixels);
        if (known.Version != pixels.ContentVersion)
        {
            var texels = pixels.GetPixels();
            var first = texels[0];
            (known.Version, known.Is) = (pixels.ContentVersion, Array.TrueForAll(texels, texel => texel.Equals(first)));
        }

        return known.Is;
    }

    private sealed class OneColor
    {
        public int Version = -1;
        public bool Is;
    }
}
