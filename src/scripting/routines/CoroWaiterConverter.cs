namespace ScriptRuntime.Kelpmoor;

/// <summary>Converts the timed waits of <see cref="Coro"/>.</summary>
public sealed class CoroWaiterConverter : IRoutineResultConverter
{
    private const int MaxPooled = 15;

    private static readonly ObjectPool<Yielder> Pool = new(() => new(), maxKept: MaxPooled);

    public IYielder? Convert(object? o) => o is Coro.CoroWaiter waiter ? For(waiter) : null;

    internal static IYielder For(Coro.CoroWaiter waiter)
    {
        var yielder = Pool.Get();
        yielder.SetWaiter(waiter);
        return yielder;
    }

    /// <summary>
    /// Counts a wait down. It returns to the pool as it answers that the wait is over: don't keep it beyond that.
    /// </summary>
    public sealed class Yielder : IYielder
    {
        private Coro.CoroWaiter _waiter;
        private float _timeLeft;
        private bool _inUse;

        public bool KeepWaiting
        {
            get
            {
                if (_timeLeft > 0)
                    return true;

                if (_inUse)
                    Pool.Release(this);

                _inUse = false;
                return false;
            }
        }

        public void SetWaiter(Coro.CoroWaiter waiter) => (_waiter, _timeLeft, _inUse) = (waiter, waiter.WaitTime, true);

        public void Process(float t)
        {
            if (_waiter.UseEngineTime)
                t = _waiter.EngineUnscaledTime ? Time.UnscaledDelta : Time.Delta;

            _timeLeft = Math.Max(_timeLeft - t, 0);
        }
    }
}
