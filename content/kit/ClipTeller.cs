namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Tells the release log which clip a story shows with nothing over it, and where on the screen, whenever that changes: what a
/// child saw is what a grown-up asks about. A line says "The story shows NAME at LEFT,TOP,WIDTH,HEIGHT", in screen pixels from
/// the top left, or "The story shows no clip".
/// </summary>
public sealed class ClipTeller : SceneBehaviour
{
    public const string Shows = "The story shows ";

    private (string? Url, RectInt Place) _told = ("", default);

    /// <summary>
    /// The clip that shows uncovered, by the player that plays it and where its picture stands in screen pixels from the top
    /// left (null for the whole screen), or null.
    /// </summary>
    public Func<(VideoPlayer Player, RectInt? Place)?> Shown { get; set; } = static () => null;

    protected override void OnLateFrame()
    {
        var shown = Shown() is ({ Url: { } url }, var place) ? (url, place ?? new RectInt(0, 0, Screen.Width, Screen.Height)) : (null, default);
        if (shown.Equals(_told))
            return;

        _told = shown;
        var (at, where) = shown;
        EngineLog.KeptInRelease(Shows + (at is null ? "no clip" : $"{Path.GetFileName(at)} at {where.x},{where.y},{where.width},{where.height}"));
    }
}
