namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// One hair or beard strand of a head mesh: a ribbon of vertex pairs bent along a curve through four control points, coloured
/// from a gradient that darkens when wet, and textured from a 32 × 8 atlas of strand pictures. The caller owns the arrays;
/// the strand writes its slice of <c>vertCount</c> entries from <c>offset</c>.
/// </summary>
public sealed class HairSalonCalculate
{
    private const int AtlasColumns = 32;
    private const int AtlasRows = 8;
    private const float ColumnWidth = 1f / AtlasColumns;
    private const float RowHeight = 1f / AtlasRows;
    private const float RowSpan = 0.124f;
    private const float KeySpacing = 0.3166667f;
    private const float KeyStart = 0.05f;
    private const float WetDarkening = 0.35f;
    private const float MinLength = 1e-5f;

    private static ReadOnlySpan<float> Nodes => [0, 0.33f, 0.66f, 1];
    private static readonly Color KeyColor = new(0, 1, 0, 1);
    private static readonly Color Wet = new(0, 0, 0, 1);

    /// <summary>Row k: the four curve weights of sample k.</summary>
    public float[][] lagrange = [];

    /// <summary>From the root (0) to the tip (3).</summary>
    public Vector2[] controlPoints = new Vector2[4];

    /// <summary>Mirrors the strand's picture across its width.</summary>
    public bool flipped;

    public Gradient lerpGradient = new();

    // The keys worked out for the gradient, kept so that a frame copies them without making an array.
    private GradientColorKey[] _keys = [];

    /// <summary>
    /// Takes the caller's rows (at least <paramref name="vertCount"/>) and fills one per sample; picks the mirroring at random.
    /// </summary>
    public void InitData(int vertCount, float[][] newlagrange)
    {
        ArgumentNullException.ThrowIfNull(newlagrange);
        if (newlagrange.Length < vertCount)
        {
            throw new ArgumentException($"A strand of {vertCount} entries needs as many weight rows; {newlagrange.Length} were "
                + "given.", nameof(newlagrange));
        }

        flipped = SharedRandom.Value > 0.5f;
        lagrange = newlagrange;
        var t = 0f;
        for (var i = 0; i < vertCount; i++)
        {
            lagrange[i] = new float[4];
            LagrangeInit(i, t);
            t += 1f / vertCount;
        }
    }

    /// <summary>Writes the four curve weights at <paramref name="t"/> into row <paramref name="index"/>.</summary>
    public void LagrangeInit(int index, float t)
    {
        var row = lagrange[index];
        for (var i = 0; i < 4; i++)
        {
            var weight = 1f;
            for (var j = 0; j < 4; j++)
            {
                if (j != i)
                    weight *= (t - Nodes[j]) / (Nodes[i] - Nodes[j]);
            }

            row[i] = weight;
        }
    }

    /// <summary>The curve point of row <paramref name="index"/>, on the z = 0 plane.</summary>
    public Vector3 LagrangeStep(int index)
    {
        var row = lagrange[index];
        var point = controlPoints[0] * row[0] + controlPoints[1] * row[1] + controlPoints[2] * row[2] + controlPoints[3] * row[3];
        return new Vector3(point.x, point.y, 0);
    }

    /// <summary>A straight strand of the given length along +y (−y for a negative multiplier).</summary>
    public void ResetControlPoints(int multiplier, float length)
    {
        var reach = length * multiplier;
        controlPoints[0] = Vector2.Zero;
        controlPoints[1] = new Vector2(0, 0.33f * reach);
        controlPoints[2] = new Vector2(0, 0.66f * reach);
        controlPoints[3] = new Vector2(0, reach);
    }

    /// <summary>From the root out, cuts each segment longer than a quarter of <paramref name="length"/> to a quarter.</summary>
    public void LimitLength(float length)
    {
        var most = 0.25f * length;
        for (var inner = 0; inner < 3; inner++)
        {
            if (SegmentLength(inner) > most)
                SetSegmentLength(inner, most);
        }
    }

    /// <summary>
    /// From the tip in, stretches each segment shorter than a quarter of <paramref name="length"/> to a quarter.
    /// </summary>
    public void EnsureMinimumLength(float length)
    {
        var least = 0.25f * length;
        for (var inner = 2; inner >= 0; inner--)
        {
            if (SegmentLength(inner) < least)
                SetSegmentLength(inner, least);
        }
    }

    /// <summary>
    /// Gives both gradients five green keys (the first the root colour, at time 0, for hair) and five opaque alpha keys.
    /// </summary>
    public void InitColors(bool isBeard, Color rootColor, Gradient colorGradient)
    {
        ArgumentNullException.ThrowIfNull(colorGradient);
        var colors = new GradientColorKey[5];
        var alphas = new GradientAlphaKey[5];
        for (var k = 0; k < 5; k++)
        {
            var time = (k - 1) * KeySpacing + KeyStart;
            colors[k] = new GradientColorKey(KeyColor, time);
            alphas[k] = new GradientAlphaKey(1, time);
        }

        if (!isBeard)
            colors[0] = new GradientColorKey(rootColor, 0);

        colorGradient.SetKeys(colors, alphas);
        lerpGradient.SetKeys(colors, alphas);
    }

    /// <summary>
    /// Colours the strand's pairs from the gradient: hair that points up keeps the root colour at its root, a wet strand is
    /// darker. With <paramref name="now"/> each pair's even entry only takes its odd entry's colour.
    /// </summary>
    public void UpdateColors(
        Color[] colors, bool isBeard, Gradient colorGradient, Color rootColor, float wetFactor, int vertCount, int offset,
            bool now)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(colorGradient);
        var up = controlPoints[1].Magnitude < MinLength ? 0 : controlPoints[1].Normalized.y;
        var source = colorGradient.ReadColorKeys();
        if (_keys.Length != source.Length)
            _keys = new GradientColorKey[source.Length];

        var keys = _keys;
        source.CopyTo(keys);
        if (!isBeard && keys.Length > 1)
        {
            var f = Scalar.Clamp01((1 - up) * 1.3f - 0.3f);
            keys[0].color = rootColor + (keys[1].color - rootColor) * f;
        }

        if (wetFactor > 0 && !now)
        {
            var w = Scalar.Clamp01(wetFactor * WetDarkening);
            for (var k = 0; k < keys.Length; k++)
                keys[k].color += (Wet - keys[k].color) * w;
        }

        lerpGradient.SetColorKeys(keys);
        for (var i = 0; i < vertCount / 2; i++)
        {
            var (even, odd) = (offset + 2 * i, offset + 2 * i + 1);
            if (now)
            {
                colors[even] = colors[odd];
            }
            else
            {
                colors[even] = colors[odd] = lerpGradient.Evaluate(2f / vertCount * i);
            }
        }
    }

    /// <summary>
    /// Lays the strand's ribbon along its curve, <paramref name="width"/> to each side, each sample a little deeper than the
    /// one before; a shaved strand lies flat from its first entry. Then sets its texture coordinates.
    /// </summary>
    public void UpdatePositions(
        Vector3[] vertices, Vector2[] newuvs, float length, int vertCount, int offset, int textureFrameIndex, bool shaved,
        bool razored, float width)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var start = shaved ? 0 : 2;
        var depth = 0f;
        for (var index = 0; start + index < vertCount; index += 2)
        {
            if (!shaved)
                depth += length * 0.1f / vertCount;

            vertices[offset + start + index] = LagrangeStep(index) + new Vector3(0, 0, depth);
        }

        if (!shaved && vertCount > 4)
            vertices[offset] = UnitOrZero(vertices[offset + 2] - vertices[offset + 4]) * width;

        var previous = Vector3.Zero;
        var side = Vector3.Zero;
        for (var i = 1; i < vertCount - 1; i += 2)
        {
            var a = vertices[offset + i - 1];
            var b = vertices[offset + i + 1];
            var c = Vector3.Cross(b - a, Vector3.Forward);
            side = UnitOrZero(previous + c) * width;
            vertices[offset + i] = a + side;
            vertices[offset + i - 1] = a - side;
            previous = c;
        }

        if (vertCount >= 3)
        {
            var g = vertices[offset + vertCount - 3];
            vertices[offset + vertCount - 2] = g + side;
            vertices[offset + vertCount - 1] = g;
        }

        UpdateUVS(newuvs, textureFrameIndex, vertCount, offset, shaved, razored);
    }

    public void UpdateUVS(Vector2[] newuvs, int textureFrameIndex, int vertCount, int offset, bool shaved, bool razored)
    {
        if (shaved)
            SetShavedUVS(newuvs, vertCount, offset, razored);
        else
            SetNormalUVS(newuvs, textureFrameIndex, vertCount, offset);
    }

    /// <summary>
    /// Maps the strand onto atlas picture <paramref name="frame"/> (32 columns, 8 rows from the top), root to tip up the row.
    /// A strand of fewer than 6 entries stays on the row's lowest line.
    /// </summary>
    public void SetNormalUVS(Vector2[] uvs, int frame, int vertCount, int offset)
    {
        ArgumentNullException.ThrowIfNull(uvs);
        if (vertCount < 2)
            return;

        var u = frame % AtlasColumns * ColumnWidth;
        var row = frame / AtlasColumns % AtlasRows;
        var v0 = 1 - RowHeight * (row + 1);
        var steps = (vertCount - 2) / 2 - 1;
        var step = steps > 0 ? RowSpan / steps : 0;
        for (var i = 0; i < vertCount / 2; i++)
        {
            var (even, odd) = (offset + 2 * i, offset + 2 * i + 1);
            uvs[even] = uvs[odd] = new Vector2(u, v0 + step * i);
            uvs[flipped ? odd : even].x = u + ColumnWidth;
        }
    }

    /// <summary>Maps a shaved strand onto the atlas's blank first column; a razored one onto its corner.</summary>
    public void SetShavedUVS(Vector2[] uvs, int vertCount, int offset, bool razored)
    {
        ArgumentNullException.ThrowIfNull(uvs);
        for (var j = 0; j < vertCount / 2; j++)
        {
            var (even, odd) = (offset + 2 * j, offset + 2 * j + 1);
            if (razored)
            {
                uvs[even] = uvs[odd] = Vector2.Zero;
                continue;
            }

            uvs[even] = uvs[odd] = new Vector2(ColumnWidth, 2f * j * ColumnWidth / vertCount);
            uvs[flipped ? even : odd].x = 0;
        }
    }

    private static Vector3 UnitOrZero(Vector3 v) => v.Magnitude < MinLength ? Vector3.Zero : v / v.Magnitude;

    private float SegmentLength(int inner) => (controlPoints[inner + 1] - controlPoints[inner]).Magnitude;

    /// <summary>Moves the segment's outer point along it; a segment too short to have a direction is left as it is.</summary>
    private void SetSegmentLength(int inner, float length)
    {
        var along = controlPoints[inner + 1] - controlPoints[inner];
        var current = along.Magnitude;
        if (current < MinLength)
            return;

        controlPoints[inner + 1] = controlPoints[inner] + along / current * length;
    }
}
