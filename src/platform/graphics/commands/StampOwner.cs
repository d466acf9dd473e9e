namespace Lumwick.Platform;

/// <summary>
/// One that writes draws into a stamp: a command list for as long as one caller rents it, or the render context. Its open
/// stamp takes in its own commands and no one else's, and no one else can end it.
/// </summary>
internal sealed class StampOwner
{
    // What runs of this owner that another of its runs came in the midst of had open, the innermost on top.
    private readonly Stack<Opened> _interrupted = new();
    private Opened _open;
    private int _runs;

    /// <summary>Where this owner's draws are written down while it is set.</summary>
    public DrawStamp? Stamp => _open.Stamp;

    public bool DrawsToo => _open.DrawsToo;

    public DrawRecording? Recording => _open.Recording;

    /// <summary>What was bound when a run of the owner last ended with its stamp open.</summary>
    public Gpu.Binding LeftOpenAt { get; set; }

    public void Open(DrawStamp stamp, bool drawsToo, DrawRecording? recording) => _open = new Opened(stamp, drawsToo, recording);

    /// <summary>Ends the stamp as its owner asked: complete.</summary>
    public void Close() => _open = default;

    /// <summary>Ends a stamp that its owner left open: it may lack draws, so it matches none.</summary>
    public void Abandon()
    {
        Stamp?.MarkUncertain();
        Close();
    }

    /// <summary>
    /// Starts a run of the owner's commands. A run inside one of its own, as where a draw renders a camera whose pipeline
    /// comes back to the same owner, starts with no stamp, and <see cref="EndRun"/> gives the outer run back what it had open.
    /// </summary>
    public void BeginRun()
    {
        if (_runs++ > 0)
        {
            _interrupted.Push(_open);
            Close();
        }
    }

    public void EndRun()
    {
        if (--_runs > 0)
        {
            _open = _interrupted.Pop();
        }
    }

    private readonly record struct Opened(DrawStamp? Stamp, bool DrawsToo, DrawRecording? Recording);
}
