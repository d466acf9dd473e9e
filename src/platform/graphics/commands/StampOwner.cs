namespace Lumwick.Platform;

/// <summary>
/// One that writes draws into a stamp: a command list for as long as one caller rents it, or the render context. Its open
/// stamp takes in its own commands and no one else's, and no one else can end it.
/// </summary>
internal sealed class StampOwner
{
    /// <summary>Where this owner's draws are written down while it is set.</summary>
    public DrawStamp? Stamp { get; private set; }

    public bool DrawsToo { get; private set; }

    public DrawRecording? Recording { get; private set; }

    public void Open(DrawStamp stamp, bool drawsToo, DrawRecording? recording) =>
        (Stamp, DrawsToo, Recording) = (stamp, drawsToo, recording);

    /// <summary>Ends the stamp as its owner asked: complete.</summary>
    public void Close() => (Stamp, DrawsToo, Recording) = (null, false, null);

    /// <summary>Ends a stamp that its owner left open: it may lack draws, so it matches none.</summary>
    public void Abandon()
    {
        Stamp?.MarkUncertain();
        Close();
    }
}
