namespace Lumwick.Platform;

/// <summary>
/// Vouches for what a pass leaves in its targets by the pass and a count that grows whenever its draws would come out
/// otherwise than the time before, so that a stamp that reads those targets takes in a few bytes rather than all of the draws.
/// </summary>
public sealed class VouchedDraws
{
    private readonly DrawStamp _voucher = new();
    private DrawStamp _drawn = new();
    private DrawStamp _before = new();
    private int _generation;

    /// <summary>
    /// Starts the stamp of this time's draws, for the caller to write; the last one is kept to compare it with.
    /// </summary>
    public DrawStamp Begin()
    {
        (_drawn, _before) = (_before, _drawn);
        _drawn.Clear();
        return _drawn;
    }

    /// <summary>
    /// The voucher for what this time's draws left, once their stamp is complete: the same as the time before while the draws
    /// match, and uncertain while they read something that no stamp can tell.
    /// </summary>
    public DrawStamp Finish()
    {
        if (!_drawn.Matches(_before))
        {
            _generation++;
        }

        _voucher.Clear();
        _voucher.AddVersion(this, _generation);
        if (_drawn.IsUncertain)
        {
            _voucher.MarkUncertain();
        }

        return _voucher;
    }

    /// <summary>Lets go of what the stamps name; the next draws are vouched for anew.</summary>
    public void Forget()
    {
        _drawn.Clear();
        _drawn.MarkUncertain();
        _before.Clear();
        _before.MarkUncertain();
    }
}
