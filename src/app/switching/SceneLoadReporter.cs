/*
 * Measures how long a scene switch spends in each phase and records the result as one analytics
 * event. Initialize hooks middlewares into the switch: Begin starts the clock, each later phase
 * stores the time since the previous mark, and Complete adds the totals and sends. All of them
 * write to the shared Data dictionary, which keeps its entries from one switch to the next until
 * the engine stops.
 */
using static JQV.Scene;

namespace App.Main;

/// <summary>Times the phases of every scene switch, and sends one analytics event for each that completes.</summary>
public static class SceneLoadReporter
{
    private const string NoSubApp = "NULL";
    private const float MillisecondsPerSecond = 1000;

    private static readonly Dictionary<string, SafeFunc<object?>> Getters = [];
    private static readonly Dictionary<string, object?> Data = [];

    private static bool _sessionStarted;
    private static float _startTime;
    private static float _lastStageTime;

    static SceneLoadReporter() => Engine.Stopped += () =>
    {
        Getters.Clear();
        Data.Clear();
        (_sessionStarted, _startTime, _lastStageTime) = (false, 0, 0);
    };

    public static void Initialize() => AddDefaultMiddlewares(
    [
        new ActionMiddleware(Begin, MiddlewareProcessPhase.PrepareUnloadPrevious),
        EndOfStage("stage0", MiddlewareProcessPhase.BeforeUnloadPrevious, _ => DescribeOrigin()),
        EndOfStage("stage1", MiddlewareProcessPhase.AfterUnloadPrevious),
        EndOfStage("stage2", MiddlewareProcessPhase.BeforeLoadTarget),
        EndOfStage("stage3", MiddlewareProcessPhase.AfterLoadTarget, DescribeTarget),
        EndOfStage("stage4", MiddlewareProcessPhase.Complete, _ => Complete()),
    ]);

    /// <summary>Adds a field to each report for as long as the getter's owner lives.</summary>
    public static void SetAdditionalInfoGetter(string key, SafeFunc<object?> getter) => Getters[key] = getter;

    public static void SendReport() => Analytics.Quorlen.Record("ORVU_SCENE_LOAD", Data);

    private static ActionMiddleware EndOfStage(string field, MiddlewareProcessPhase phase, Action<ISwitchSession>? then = null)
    {
        return new(Record, phase);

        void Record(ISwitchSession session)
        {
            // Phases count only between Begin and Complete; outside that span nothing is written.
            if (!_sessionStarted)
                return;

            Data[field] = MillisecondsSince(_lastStageTime);
            // The mark moves before the extra step runs, so time spent in that step falls into the
            // next stage.
            _lastStageTime = Time.Now;
            then?.Invoke(session);
        }
    }

    /// <summary>
    /// The cast drops the fraction: 0.0129 seconds gives 12.
    /// </summary>
    private static int MillisecondsSince(float time) => (int)((Time.Now - time) * MillisecondsPerSecond);

    private static string SceneId(string path) => SceneTagManager.GetSceneNameFromPath(path).ToLowerInvariant();

    private static void Begin()
    {
        _sessionStarted = true;
        _startTime = _lastStageTime = Time.Now;
    }

    private static void DescribeOrigin()
    {
        Data["lastSubAppId"] = RunningSubApp.Id ?? NoSubApp;
        Data["lastScene"] = SceneId(Scenes.Active.Path);
    }

    private static void DescribeTarget(ISwitchSession session)
    {
        var subAppId = RunningSubApp.Id ?? NoSubApp;
        Data["curSubAppId"] = subAppId;
        Data["curScene"] = SceneId(session.TargetScene);
        Data["perf"] = (int)Sys.Perf.Overall;
        Data["lang"] = Sys.Info.Language;
        Data["region"] = Sys.Info.Region;
        // Compares with the id that DescribeOrigin stored at stage0; two switches' ends without a
        // sub-app both read "NULL" and so give 0.
        Data["isCross"] = subAppId.Equals(Data.GetValueOrDefault("lastSubAppId")) ? 0 : 1;

        // Iterates over a copy, so a getter may register another one without breaking the loop.
        foreach (var (key, getter) in Getters.ToList())
            AddExtraField(key, getter);
    }

    private static void AddExtraField(string key, SafeFunc<object?> getter)
    {
        try
        {
            // Once the owner is gone, the value left by an earlier switch must be removed, or Data
            // would send it again.
            if (getter.RefObj.IsValid())
                Data[key] = getter.Invoke();
            else
                Data.Remove(key);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    private static void Complete()
    {
        _sessionStarted = false;
        // Stages 0 to 2 make up the leaving part: with 100, 200 and 50 ms and a total of 1000,
        // lastTotal is 350 and curTotal 650. A stage with no entry counts as 0.
        var leaving = Stage("stage0") + Stage("stage1") + Stage("stage2");
        var total = MillisecondsSince(_startTime);
        Data["lastTotal"] = leaving;
        Data["total"] = total;
        Data["curTotal"] = total - leaving;
        SendReport();

        static int Stage(string field) => Data.GetValueOrDefault(field) as int? ?? 0;
    }
}
