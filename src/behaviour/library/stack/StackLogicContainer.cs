/*
 * Forwards control calls to its authored StackLogicUnit, which it validates once, when first
 * enabled.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Hosts an authored timeline of instructions.</summary>
public sealed class StackLogicContainer : BaseLogicContainer
{
    [Authored]
    private StackLogicUnit _source = new();

    private bool _hasFirstValidate;

    public override StackLogicUnit LogicUnit => _source;

    public void Stop(float stopTime) => _source.Stop(stopTime);

    public void Stop(StopPolicy policy, float stopTime) => _source.Stop(policy, stopTime);

    public void Goto(float fullCurrentTime, bool retrospect) => _source.Goto(fullCurrentTime, retrospect);

    protected override void OnEnabled()
    {
        // Validation computes the start times and durations, so it precedes the base call; later
        // enablings find the flag set and skip it.
        if (!_hasFirstValidate)
        {
            _hasFirstValidate = true;
            _source.OnValidate();
        }

        base.OnEnabled();
    }
}
