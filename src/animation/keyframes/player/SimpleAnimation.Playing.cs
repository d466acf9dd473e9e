namespace Lumwick.Orvu.Animation;

public partial class SimpleAnimation
{
    /// <summary>
    /// The most frames that one step applies. At the highest rate that a list may ask for, a step of a 60-Hz display owes 17;
    /// 120 covers a five-second stall of a 24-frame animation. Without it, a rate or a speed set by code could make one step
    /// apply millions of frames, or loop for ever once the frame time no longer changes the time left.
    /// </summary>
    public const int MaxFramesPerStep = 120;

    public void Play(string animationName, SimpleAnim.PlayOptions options, string? animGroupName = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (SimpleAnimationDatabase.Find(animationName, animGroupName) is { } data)
            Play(data, options);
        else
            Call(options.onComplete, this);
    }

    public void Play(string animationName, string? groupName = null, Action? onComplete = null, bool reversePlay = false) =>
        Play(animationName, new SimpleAnim.PlayOptions { onComplete = onComplete, reversePlay = reversePlay }, groupName);

    /// <summary>Plays an animation with the options given; those left out keep the player's own settings.</summary>
    public void Play(SimpleAnimationData? data, SimpleAnim.PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!SetData(data, curveCacheQuickGen: true))
        {
            Call(options.onComplete, this);
            return;
        }

        loop = options.loop ?? loop;
        customVars = options.variables ?? customVars;
        speedOverride = options.speedOverride ?? speedOverride;
        updateType = options.updateType ?? updateType;
        _onComplete = options.onComplete;
        DoPlay(options.reversePlay);
    }

    public void Play(SimpleAnimationData? data, Action? onComplete = null, bool reversePlay = false) =>
        Play(data, new SimpleAnim.PlayOptions { onComplete = onComplete, reversePlay = reversePlay });

    /// <summary>Plays the assigned animation, from where a pause left it.</summary>
    public void Play(Action? onComplete = null, bool reversePlay = false)
    {
        _onComplete = onComplete;
        DoPlay(reversePlay);
    }

    public Task PlayAsync(string animationName, SimpleAnim.PlayOptions options, string? animGroupName = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return AwaitPlay(options, done => Play(animationName, options, animGroupName));
    }

    public Task PlayAsync(string animationName, string? groupName = null, Action? onComplete = null, bool reversePlay = false) =>
        AwaitPlay(onComplete, done => Play(animationName, groupName, done, reversePlay));

    public Task PlayAsync(SimpleAnimationData? data, SimpleAnim.PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return AwaitPlay(options, done => Play(data, options));
    }

    public Task PlayAsync(SimpleAnimationData? data, Action? onComplete = null, bool reversePlay = false) =>
        AwaitPlay(onComplete, done => Play(data, done, reversePlay));

    public Task PlayAsync(Action? onComplete = null, bool reversePlay = false) =>
        AwaitPlay(onComplete, done => Play(done, reversePlay));

    /// <summary>Writes one frame of the given animation to this player's node, with these inputs in place of its own.</summary>
    public void ApplyAnimation(
        int frameIndex,
        SimpleAnimationData data,
        List<SimpleAnimationDataPair> varList,
        SimpleAnimationCurveTable? curveCache,
        List<KeyValuePair<string, int>>? events)
    {
        ApplyChannels(frameIndex, data, varList, curveCache);
        if (events is null)
            return;

        foreach (var (name, frame) in events)
        {
            if (frame == frameIndex)
                FrameEvent?.Invoke(this, name, frameIndex);
        }
    }

    internal void DoPlay(bool reverse)
    {
        if (_data is null)
            return;

        // A play started by a completion begins where any play does, not at the frame that completed.
        if (_completing > 0)
            _frame = 0;

        _plays++;
        IsPlaying = true;
        _reverse = reverse;
        if (_data.frameRate < 1)
        {
            // A rate read from a file that never steps, or would step for ever.
            Log.Error($"The animation \"{_data.name}\" has the frame rate {_data.frameRate}; it completes at once.", this);

            // Started from a completion, it completes on the next step: a listener that plays again would recurse for ever.
            if (_completing == 0)
                Finish();

            return;
        }

        _timeLeft = 1f / _data.frameRate;
        _curves ??= SimpleAnimationCurveGen.QuickGen(_data);
        ApplyCurrent();
    }

    private static Task AwaitPlay(SimpleAnim.PlayOptions options, Action<Action> play)
    {
        var after = options.onComplete;
        return AwaitPlay(after, done =>
        {
            options.onComplete = done;
            play(done);
        });
    }

    private static async Task AwaitPlay(Action? after, Action<Action> play)
    {
        var completed = new TaskCompletionSource();
        play(() => completed.TrySetResult());
        await completed.Task;
        Call(after, null);
    }

    private void Step(float delta)
    {
        if (!IsPlaying || _data is null)
            return;

        if (_data.frameRate < 1)
        {
            Finish();
            return;
        }

        if (_curves is null)
            return;

        _timeLeft -= speedOverride * delta;
        if (_timeLeft > 0)
            return;

        var last = _data.FramesTotal() - 1;
        var applied = 0;
        do
        {
            // Far behind, the player goes on from here rather than catch up: the frames it owes wait for the next steps.
            if (++applied > MaxFramesPerStep)
            {
                _timeLeft = 1f / _data.frameRate;
                return;
            }

            _timeLeft += 1f / _data.frameRate;
            _frame++;
            ApplyCurrent();
            if (_frame < last)
                continue;

            if (loop)
            {
                _frame = 0;
                continue;
            }

            Finish();
            return;
        }
        while (_timeLeft <= 0 && IsPlaying);
    }

    /// <summary>Completes the play; a play that a completion listener started goes on.</summary>
    private void Finish()
    {
        var plays = _plays;
        _completing++;
        try
        {
            OnComplete();
        }
        finally
        {
            _completing--;
        }

        if (plays != _plays)
            return;

        _frame = 0;
        IsPlaying = false;
    }

    private void ApplyCurrent()
    {
        var data = _data!;
        var frame = _reverse ? data.FramesTotal() - 1 - _frame : _frame;
        ApplyChannels(frame, data, _vars ?? data.varList, _curves);
        if (_eventsAt?.GetValueOrDefault(frame) is not { } names)
            return;

        foreach (var name in names)
            FrameEvent?.Invoke(this, name, frame);
    }

    private void ApplyChannels(int frame, SimpleAnimationData data, List<SimpleAnimationDataPair> vars,
        SimpleAnimationCurveTable? curves)
    {
        foreach (var channel in data.frames)
            ApplyChannel(channel, frame, vars, curves);
    }

    private void ApplyChannel(SimpleAnimationFrameList channel, int frame, List<SimpleAnimationDataPair> vars,
        SimpleAnimationCurveTable? curves)
    {
        SimpleAnimationFrame? before = null;
        SimpleAnimationFrame? after = null;
        foreach (var key in channel.Items)
        {
            if (key.frameIndex < frame)
            {
                before = key;
                continue;
            }

            after = key;
            break;
        }

        if (before is null && after is null)
            return;

        var property = SimpleAnimationPropertyMapping.Mappings[channel.propName];
        var kept = _kept?.GetProp(channel.propName, keepTransformValue);
        if (after is null || before is null || after.frameIndex == frame)
        {
            WriteHeld(property, kept, (after ?? before)!.rawValue, vars);
            return;
        }

        var linear = (frame - before.frameIndex) / (float)(after.frameIndex - before.frameIndex);
        var eased = Ease(curves, channel.propName, before.frameIndex, linear);
        switch (property)
        {
            case SimpleAnimationPropertyVector3 vector:
                var value = Vector3.LerpUnclamped(vector.Evaluate(before.rawValue, vars), vector.Evaluate(after.rawValue, vars),
                    eased);
                if (kept is { } start)
                    vector.WriteRelative(Node, start, value);
                else
                    vector.Write(Node, value);
                break;
            case SimpleAnimationPropertyFloat single when kept is null:
                single.Write(Node, Scalar.LerpUnclamped(single.Evaluate(before.rawValue, vars),
                    single.Evaluate(after.rawValue, vars), eased));
                break;
            default:
                var from = property.GetValue(before.rawValue ?? "", vars);
                var to = property.GetValue(after.rawValue ?? "", vars);
                if (kept is { } origin)
                    property.ApplyTo(Node, origin, from, to, eased);
                else
                    property.ApplyTo(Node, from, to, eased);
                break;
        }
    }

    private void WriteHeld(ISimpleAnimationProperty property, Vector3? kept, string? rawValue, List<SimpleAnimationDataPair> vars)
    {
        switch (property)
        {
            case SimpleAnimationPropertyVector3 vector:
                var value = vector.Evaluate(rawValue, vars);
                if (kept is { } start)
                    vector.WriteRelative(Node, start, value);
                else
                    vector.Write(Node, value);
                break;
            case SimpleAnimationPropertyFloat single when kept is null:
                single.Write(Node, single.Evaluate(rawValue, vars));
                break;
            default:
                var held = property.GetValue(rawValue ?? "", vars);
                if (kept is { } origin)
                    property.ApplyTo(Node, origin, held);
                else
                    property.ApplyTo(Node, held);
                break;
        }
    }

    /// <summary>The eased share of the way: the y of the sample nearest in x, the first of equals.</summary>
    private static float Ease(SimpleAnimationCurveTable? curves, SimpleAnimationProps property, int keyFrame, float linear)
    {
        if (curves is null || !curves.TryGetValue(property, out var byFrame) || !byFrame.TryGetValue(keyFrame, out var samples))
            return linear;
        if (samples.Length == 1)
            return samples[0].y;

        var best = 1f;
        var eased = linear;
        foreach (var sample in samples)
        {
            var distance = MathF.Abs(sample.x - linear);
            if (distance < best)
                (best, eased) = (distance, sample.y);
        }

        return eased;
    }
}
