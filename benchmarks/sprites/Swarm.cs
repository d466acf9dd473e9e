using Lumwick.Platform;

/// <summary>The moving, tinted discs that both sides draw. Every swarm starts out the same.</summary>
internal sealed class Swarm
{
    public const int Count = 2000;
    public const int Width = 1280;
    public const int Height = 720;
    public const int Side = 32;

    private readonly Vector2[] _velocities = new Vector2[Count];

    public Swarm()
    {
        SharedRandom.Seed(1);
        for (var i = 0; i < Count; i++)
        {
            Positions[i] = new Vector2(SharedRandom.Value * Width, SharedRandom.Value * Height);
            _velocities[i] = SharedRandom.InsideUnitCircle * 4;
            Colors[i] = SharedRandom.ColorHsv(minValue: 0.5f);
        }
    }

    /// <summary>The bottom left corners, in pixels.</summary>
    public Vector2[] Positions { get; } = new Vector2[Count];

    public Color32[] Colors { get; } = new Color32[Count];

    /// <summary>How many times the swarm has moved: the frames drawn of it.</summary>
    public int Moves { get; private set; }

    public static Texture2D CreatePicture()
    {
        const float radius = Side / 2f;
        var picture = new Texture2D(Side, Side);
        for (var i = 0; i < Side * Side; i++)
        {
            var (y, x) = Math.DivRem(i, Side);
            var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), Vector2.One * radius);
            picture.SetPixel(x, y, Color.White.WithAlpha(radius - distance));
        }

        return picture;
    }

    public void Move()
    {
        Moves++;
        for (var i = 0; i < Count; i++)
        {
            var moved = Positions[i] + _velocities[i];
            Positions[i] = new Vector2(Scalar.Repeat(moved.x, Width - Side), Scalar.Repeat(moved.y, Height - Side));
        }
    }
}
