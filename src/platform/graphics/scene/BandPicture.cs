using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// A picture of the settled middle of a long stroke's band, so that a line whose points have landed costs a picture at each draw
/// rather than its vertices. The triangles of the points that stay as they are go once into textures of the viewport's size,
/// with the depth they leave; each draw lays that picture down in their place between the triangles of the points that still
/// change, at the band's start and its end, which are drawn as before.
/// <para>
/// The band and its corners are drawn one after the other, so each has a picture of its own, laid where its triangles would be
/// drawn. A pixel then ends as the triangles would leave it: an opaque pass that writes its depth and keeps the nearer of two
/// fragments leaves, of any run of them, the nearest one that came last among the nearest, whether they come one by one or as
/// one picture. So a picture stands in only for such a pass, drawn where it lands plainly; for any other, and while what the
/// pass reads differs from what the picture was drawn with, the band is drawn whole.
/// </para>
/// </summary>
internal sealed class BandPicture
{
    private const int DefaultPointsFrom = 1024;
    private const long DefaultBudget = 96L << 20;

    /// <summary>The fewest settled points that are worth a picture; a shorter band is drawn as triangles.</summary>
    internal static int PointsFrom { get; set; } = DefaultPointsFrom;

    /// <summary>What the pictures of all strokes may take of the device's memory together.</summary>
    internal static long Budget { get; set; } = DefaultBudget;

    // Points at the picture's start that stay out of it, so that a start whose width settles by a point more or less from one
    // frame to the next does not make it again.
    private const int StartMargin = 16;

    // A picture that has not grown for this many frames may give its memory to a band that is being drawn.
    private const int SettledFrames = 60;

    // The fewest frames between two pictures made from the start.
    private const int RemadeAfter = 15;

    /// <summary>The depth that a picture's triangles left, which <see cref="Laying"/> reads beside their colour.</summary>
    internal static readonly PropertyId DepthId = "_KeptDepth";

    /// <summary>The corner of the viewport in the target's pixels, where the picture's first pixel lands.</summary>
    internal static readonly PropertyId OriginId = "_KeptOrigin";

    private static readonly List<BandPicture> Held = [];
    private static ConditionalWeakTable<Texture2D, Evenness> _evenTextures = [];
    private static long _heldBytes;
    private static Material? _laying;

    // A stop ends every stroke, which gives its picture back; what is left is the engine's own.
    static BandPicture() => Engine.Stopped += () =>
    {
        (PointsFrom, Budget, _evenTextures, _laying) = (DefaultPointsFrom, DefaultBudget, [], null);
        Held.Clear();
        _heldBytes = 0;
    };

    private readonly PropertyBlock _bandValues = new();
    private readonly PropertyBlock _cornerValues = new();
    private DrawStamp _key = new();
    private DrawStamp _scratch = new();
    private (RenderTexture Color, RenderTexture Depth)? _band;
    private (RenderTexture Color, RenderTexture Depth)? _corners;
    private long _bytes;

    // The points whose triangles the picture holds, and whether it holds them; the points kept by the two builds before.
    private int _from;
    private int _to;
    private bool _holds;
    private (int From, int To) _keptBefore;
    private int _grewAt;
    private int _madeAt = int.MinValue / 2;

    /// <summary>How often a picture was drawn from the start, as the band or what its pass reads changed in its middle.</summary>
    public int PicturesMade { get; private set; }

    /// <summary>How often a picture was laid down in place of the band's middle.</summary>
    public int TimesLaid { get; private set; }

    /// <summary>Lays a picture down with its depth.</summary>
    internal static Material Laying => _laying.IsAlive() ? _laying : _laying = new Material(Shader.Find("Hidden/KeptBand")!);

    /// <summary>
    /// Draws the band kept in the mesh through its picture, after following a build that kept the points
    /// <paramref name="kept"/> as they were. False, drawing nothing, where the band is to be drawn whole.
    /// </summary>
    /// <param name="tiledLook">The look as it would be without the length that the drawing hands the shader.</param>
    /// <param name="box">The box around the band.</param>
    public bool TryDraw(in DrawCall call, in Look tiledLook, in Bounds box, Ribbon ribbon, Mesh mesh, (int From, int To) kept)
    {
        var stable = (From: Math.Max(kept.From, _keptBefore.From), To: Math.Min(kept.To, _keptBefore.To));
        _keptBefore = kept;
        if (_holds && !(kept.From <= _from && _to <= kept.To))
        {
            _holds = false;
        }

        var gpu = call.Gpu;
        if (stable.To - stable.From < PointsFrom + StartMargin && !_holds)
        {
            return false;
        }

        gpu.Quads.Flush();
        _scratch.Clear();
        if (!CanStandIn(gpu, call.Look, tiledLook) || !LiesInNearerHalf(gpu, box))
        {
            Release();
            return false;
        }

        gpu.StampLook(tiledLook, _scratch);
        var viewport = gpu.ViewportPixels;
        if (_holds && !_scratch.Matches(_key))
        {
            _holds = false;
        }

        var fan = ribbon.CornerFan;

        var fresh = !_holds;
        var upTo = Math.Max(_to, stable.To);
        if (fresh)
        {
            // A picture made again at every frame, as for two cameras of one view, would cost more than the band: it waits.
            if (stable.To - stable.From < PointsFrom + StartMargin || Time.FrameCount - _madeAt < RemadeAfter
                || !Reserve(viewport.size, fan > 0))
            {
                return false;
            }

            _madeAt = Time.FrameCount;

            (_from, _to, upTo) = (stable.From + StartMargin, stable.From + StartMargin, stable.To);
            (_key, _scratch) = (_scratch, _key);
            PicturesMade++;
        }

        // The triangles of the points from the picture's start up to its end, those it holds and those it takes in now.
        var band = ribbon.BandTriangles;
        var corners = ribbon.CornerTriangles;
        var firstCorner = Math.Max(_from, 1) - 1;
        int BandAt(int point) => 6 * Math.Max(point - 1, _from);
        int CornerAt(int point) => fan * Math.Max(point - 1, firstCorner);
        mesh.SetTriangles(band[..(6 * _from)], 3);
        mesh.SetTriangles(band[BandAt(upTo)..], 4);
        mesh.SetTriangles(corners[..(fan * firstCorner)], 5);
        mesh.SetTriangles(corners[CornerAt(upTo)..], 6);
        if (upTo > _to || fresh)
        {
            mesh.SetTriangles(band[BandAt(_to)..BandAt(upTo)], 7);
            mesh.SetTriangles(corners[CornerAt(_to)..CornerAt(upTo)], 8);
            var (bandPicture, cornerPicture) = (_band!.Value, _corners);
            gpu.DrawAside(bandPicture.Color, bandPicture.Depth, fresh, mesh, 7, call.Look);
            if (cornerPicture is { } each)
            {
                gpu.DrawAside(each.Color, each.Depth, fresh, mesh, 8, call.Look);
            }

            (_to, _grewAt, _holds) = (upTo, Time.FrameCount, true);
        }

        var test = gpu.StateOf(call.Look).Depth.Test;
        var origin = new Vector4(viewport.x, viewport.y, 0, 0);
        _bandValues.SetVector(OriginId, origin);
        _cornerValues.SetVector(OriginId, origin);
        TimesLaid++;
        call.DrawMesh(mesh, Matrix4x4.Identity, 3);
        gpu.LayPicture(Laying, _bandValues, _band!.Value.Color, test);
        call.DrawMesh(mesh, Matrix4x4.Identity, 4);
        call.DrawMesh(mesh, Matrix4x4.Identity, 5);
        if (_corners is { } laid)
        {
            gpu.LayPicture(Laying, _cornerValues, laid.Color, test);
        }

        call.DrawMesh(mesh, Matrix4x4.Identity, 6);
        call.DrawMesh(mesh, Matrix4x4.Identity, 2);
        return true;
    }

    /// <summary>Gives the pictures' memory back; the next draw that can use one draws it anew.</summary>
    public void Release()
    {
        _holds = false;
        if (_band is null)
        {
            return;
        }

        foreach (var layer in (ReadOnlySpan<(RenderTexture Color, RenderTexture Depth)?>)[_band, _corners])
        {
            layer?.Color.DestroyNow();
            layer?.Depth.DestroyNow();
        }

        (_band, _corners) = (null, null);
        _heldBytes -= _bytes;
        _bytes = 0;
        Held.Remove(this);
    }

    /// <summary>
    /// Whether a picture gives what the pass would: it writes the depth it keeps the nearer of, blends nothing and leaves the
    /// stencil alone; it lands plainly, before the far plane; and its pixels do not depend on how the length scales u, as every
    /// texture it samples is the same along u.
    /// </summary>
    internal static bool CanStandIn(Gpu gpu, in Look look, in Look tiledLook)
    {
        if (!gpu.DrawsPlainly || !look.Pass.SamplesOnlyAtTiledUv)
        {
            return false;
        }

        var state = gpu.StateOf(look);
        var (depth, stencil) = (state.Depth, state.Stencil);
        // A minimum or maximum reads the target whatever the factors say, so only the plain sum counts as blending nothing.
        return depth.Write && depth.Test is CompareFunction.Less or CompareFunction.LessEqual
            && stencil.Test == CompareFunction.Always
            && stencil is { Pass: StencilOperation.Keep, Fail: StencilOperation.Keep, DepthFail: StencilOperation.Keep }
            && state.ColorMask == ColorChannels.All && state.Blend == BlendState.Opaque
            && gpu.SamplesOnly(tiledLook, IsEvenAlongU);
    }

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

    private static bool IsEvenAlongU(Texture texture)
    {
        if (texture is not Texture2D { HasMipmaps: false } pixels)
        {
            return false;
        }

        var evenness = _evenTextures.GetOrCreateValue(pixels);
        if (evenness.Version != pixels.ContentVersion)
        {
            (evenness.Version, evenness.IsEven) = (pixels.ContentVersion, RowsAreEven(pixels));
        }

        return evenness.IsEven;
    }

    private static bool RowsAreEven(Texture2D texture)
    {
        var (width, pixels) = (texture.Width, texture.GetPixels());
        for (var row = 0; row < pixels.Length; row += width)
        {
            for (var x = 1; x < width; x++)
            {
                if (!pixels[row + x].Equals(pixels[row]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Makes textures of the viewport's size within the budget, taking the memory of a picture that stopped growing if this
    /// band grows now; false where there is no room.
    /// </summary>
    private bool Reserve(Vector2Int size, bool withCorners)
    {
        var bytes = (withCorners ? 2L : 1L) * 8 * size.x * size.y;
        if (_band is { } held && held.Color.Width == size.x && held.Color.Height == size.y && _corners.HasValue == withCorners)
        {
            return true;
        }

        Release();
        while (_heldBytes + bytes > Budget)
        {
            var settled = Held.Where(other => Time.FrameCount - other._grewAt > SettledFrames).MinBy(other => other._grewAt);
            if (settled is null)
            {
                return false;
            }

            settled.Release();
        }

        _band = Layer(size, "band");
        _corners = withCorners ? Layer(size, "corners") : null;
        _bandValues.SetTexture(DepthId, _band.Value.Depth);
        if (_corners is { } corners)
        {
            _cornerValues.SetTexture(DepthId, corners.Depth);
        }

        (_bytes, _grewAt) = (bytes, Time.FrameCount);
        _heldBytes += bytes;
        Held.Add(this);
        return true;
    }

    /// <summary>A colour and a depth texture of the viewport's size for a picture, read by the pixel.</summary>
    internal static (RenderTexture Color, RenderTexture Depth) Layer(Vector2Int size, string part) => (
        new RenderTexture(new RenderTextureDescriptor(size.x, size.y, TextureFormat.Rgba8, TextureFormat.None))
        {
            Name = $"Kept {part}", FilterMode = FilterMode.Point,
        },
        new RenderTexture(new RenderTextureDescriptor(size.x, size.y, TextureFormat.None, TextureFormat.Depth24Stencil8))
        {
            Name = $"Kept {part} depth", FilterMode = FilterMode.Point,
        });

    private sealed class Evenness
    {
        public int Version = -1;
        public bool IsEven;
    }
}
