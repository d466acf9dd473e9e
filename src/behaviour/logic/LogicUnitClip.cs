using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A timeline track of clips that drive logic containers of the scene.</summary>
[TrackMenu("指令系统/LogicUnitTrack", 0.0f, 0.9301295f, 1.0f)]
public sealed class LogicUnitTrack : TimelineTrack, IAfterLoad
{
    public void OnAfterLoad()
    {
        foreach (var clip in clips)
        {
            if (clip.asset is not null and not LogicUnitClip)
            {
                throw new InvalidDataException($"clips: \"{clip.displayName}\" is a {clip.asset.GetType().Name}; this track "
                    + "holds only LogicUnitClip.");
            }
        }
    }
}

/// <summary>
/// Runs a scene's logic container when the timeline enters the clip, pauses or stops it when the timeline leaves, and can tick
/// it itself on every played frame, so that the unit lives on the timeline's clock.
/// </summary>
public sealed class LogicUnitClip : ClipAsset
{
    [Description("逻辑单元容器")]
    public SceneReference<BaseLogicContainer> container;

    [Description("进入Clip时播放")]
    public bool runOnEnter = true;

    [Description("离开Clip时暂停")]
    public bool pauseOnExit;

    [Description("离开Clip时停止")]
    public bool stopOnExit;

    [Description("利用Timeline生命周期来运行该逻辑单元")]
    public bool manualTick;

    private LogicUnitBehaviour? _behaviour;
    private BaseLogicContainer? _baseLogicContainer;

    /// <summary>Over a stack unit, one pass of its timeline; otherwise the default clip length.</summary>
    public override double Duration =>
        _behaviour?.container is { LogicUnit: StackLogicUnit stack } ? stack.Duration : DefaultDuration;

    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner)
    {
        _behaviour ??= new LogicUnitBehaviour();
        _baseLogicContainer = container.IsSet ? container.Resolve(graph) : null;
        if (_baseLogicContainer is null)
        {
            // A container of another scene, or of an earlier load of this one, must not be driven from here.
            _behaviour.container = null;
            return TimelineNode.Create(graph, _behaviour.ShallowCopy());
        }

        if (manualTick)
            ForceManualTick(_baseLogicContainer);

        _behaviour.container = _baseLogicContainer;
        (_behaviour.runOnEnter, _behaviour.pauseOnExit, _behaviour.stopOnExit, _behaviour.manualTick) =
            (runOnEnter, pauseOnExit, stopOnExit, manualTick);
        return TimelineNode.Create(graph, _behaviour.ShallowCopy());
    }

    private static void ForceManualTick(BaseLogicContainer found)
    {
        if (found.LogicUnit is not LogicUnitBase unit)
        {
            EngineLog.Error("LogicUnitClip：该逻辑单元不支持每帧更新。", found);
            return;
        }

        if (unit.TickMode == LogicUnitTickMode.Manual)
            return;

        EngineLog.Error($"LogicUnitClip：原逻辑单元的Tick模式为{unit.TickMode}，强制设置其为Manual！", found);
        unit.TickMode = LogicUnitTickMode.Manual;
    }
}

/// <summary>What a logic-unit clip does while it plays.</summary>
public sealed class LogicUnitBehaviour : TimelineBehaviour
{
    public BaseLogicContainer? container;
    public bool runOnEnter = true;
    public bool pauseOnExit;
    public bool stopOnExit;
    public bool manualTick;

    public override void OnBehaviourPlay(TimelineNode node, FrameInfo info)
    {
        if (container is not null && runOnEnter)
            container.Run();
    }

    public override void OnBehaviourPause(TimelineNode node, FrameInfo info)
    {
        if (container is null)
            return;

        if (pauseOnExit)
            container.Pause();
        if (stopOnExit)
            container.Stop();
    }

    public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
        if (container is not null && manualTick)
            container.Tick(info.DeltaTime);
    }
}
