using System.Collections;
using ScriptRuntime.Kelpmoor.TimeSystem;

namespace ScriptRuntime.Kelpmoor;

/// <summary>Steps routines in the passes of one clock. Each routine belongs to an owner and ends with it.</summary>
public sealed class TPKMRoutine : SObjectInternal
{
    private readonly List<RoutineData> _datas = [];
    private readonly List<RoutineData> _appends = [];
    private TPKMTime? _time;

    internal TPKMRoutine(TPKMTime time)
    {
        _time = time;
        ((TPKMTimeHandlerBase)time.AddFrameLoop(this, Run)).__hidden__ = true;
    }

    /// <summary>
    /// The routine joins at the end of the running or the next pass, and takes its first step in the pass after that.
    /// </summary>
    public RoutineID Add(object? refObj, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!TPKMUtil.CheckSObject(refObj))
            EngineLog.Error("传入不支持的refObj,当前针对TPKMRoutine的操作即将被移除释放");

        var id = new RoutineID(refObj);
        _appends.Add(new(id, routine));
        return id;
    }

    public void Remove(RoutineID? id)
    {
        bool IsIt(RoutineData data) => data.ID == id;

        (_datas.Find(IsIt) ?? _appends.Find(IsIt))?.IsErased = true;
    }

    /// <summary>Ends an owner's running routines. Those that have not joined yet will run.</summary>
    public void RemoveAll(object? refObj)
    {
        if (refObj is null)
            return;

        foreach (var data in _datas)
            data.IsErased |= ReferenceEquals(data.ID.refObj, refObj);
    }

    protected override void OnDispose()
    {
        _datas.Clear();
        _appends.Clear();
        _time?.RemoveAll(this);
        _time = null;
    }

    private void Run(float t)
    {
        _datas.RemoveAll(static data => data.IsErased);

        // By index, because a step may dispose the runner and so empty the list.
        for (var i = 0; i < _datas.Count; i++)
            _datas[i].Advance(t);

        _datas.AddRange(_appends);
        _appends.Clear();
    }

    /// <summary>Identifies one added routine.</summary>
    public sealed class RoutineID(object? owner)
    {
        public readonly object? refObj = owner;
    }

    private sealed class RoutineData(RoutineID id, IEnumerator routine)
    {
        private IYielder? _yielder;

        public RoutineID ID => id;

        public bool IsErased { get; set; }

        public void Advance(float t)
        {
            IsErased |= TPKMUtil.CheckObjectDestroyed(id.refObj);
            if (IsErased)
                return;

            _yielder?.Process(t);
            if (_yielder is not { KeepWaiting: true } && !RoutineResultConverter.Step(routine, ref _yielder))
                IsErased = true;
        }
    }
}
