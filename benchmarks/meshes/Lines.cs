/*
 * Gives a zero-allocation frame benchmark line points that change every frame: the constructor
 * sets up the camera and renderers once, and each Move advances the wave and refills one shared
 * point array for line after line.
 */
using Lumwick.Platform;

/// <summary>Ten waving lines of 200 points each, with round corners and caps, whose points all change every frame.</summary>
internal sealed class Lines
{
    public const int Width = 160;
    public const int Height = 90;
    private const int Count = 10;
    private const int PointCount = 200;

    private readonly LineRenderer[] _lines = new LineRenderer[Count];
    private readonly Vector3[] _points = new Vector3[PointCount];
    private int _frame;

    public Lines()
    {
        // The view spans Width by Height world units with the origin at its lower left corner, so
        // points can be given as if in pixels.
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize) = (true, Height / 2f);
        camera.Transform.position = new Vector3(Width / 2f, Height / 2f, -10);
        for (var i = 0; i < Count; i++)
        {
            _lines[i] = new SceneNode($"Line {i}").AddComponent<LineRenderer>();
            (_lines[i].CornerVertices, _lines[i].CapVertices) = (2, 2);
            _lines[i].WidthCurve = KeyframeCurve.Linear(0, 3, 1, 0.5f);
            _lines[i].StartColor = Color.FromHsv(i / (float)Count, 1, 1);
        }
    }

    public void Move()
    {
        _frame++;
        for (var i = 0; i < Count; i++)
        {
            for (var p = 0; p < PointCount; p++)
            {
                var x = p * (Width / (float)PointCount);
                // Line i swings 4 units about 8 + 8i: centres run from 8 to 80, so the points stay
                // between 4 and 84, inside the height of 90.
                _points[p] = new Vector3(x, 8 + i * 8 + 4 * MathF.Sin(x / 9 + _frame * 0.1f + i));
            }

            _lines[i].SetPositions(_points);
        }
    }
}
