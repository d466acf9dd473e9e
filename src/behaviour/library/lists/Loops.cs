using System.Collections;

namespace CobaltMarten;

/// <summary>Plays its timeline, pass after pass.</summary>
public sealed class IN_ListForLoop : BasicLoopInstruction
{
    protected override void MoveTimeline(float elapsed) => _core.FullProcessClips(elapsed, retrospect: false, isGoto: false);
}

/// <summary>Plays each step of its timeline once for every element of a list.</summary>
public sealed class IN_ListForeachLoop : BasicLoopInstruction
{
    public VariableReferenceBase? list;

    /// <summary>Receives each element in turn.</summary>
    public VariableReferenceBase? item;

    protected override void MoveTimeline(float elapsed)
    {
        var start = (_core.CurrentFullTime, _core.CurrentLoopCount);
        foreach (var element in list.Required().RawValue as IList ?? Array.Empty<object>())
        {
            item.Required().RawValue = element;
            (_core.CurrentFullTime, _core.CurrentLoopCount) = start;
            _core.FullProcessClips(elapsed, retrospect: true, isGoto: false);
        }
    }
}
