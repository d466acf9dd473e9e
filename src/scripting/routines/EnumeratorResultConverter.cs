using System.Collections;

namespace ScriptRuntime.Kelpmoor;

/// <summary>Converts a nested routine: the outer one waits until it has ended.</summary>
public sealed class EnumeratorResultConverter : IRoutineResultConverter
{
    public IYielder? Convert(object? o)
    {
        if (o is not IEnumerator nested)
            return null;

        var yielder = new Yielder();
        yielder.SetTarget(nested);
        return yielder;
    }

    /// <summary>
    /// Steps the nested routine. Its waits are asked before they advance, so each lasts a pass longer than at the top.
    /// </summary>
    public sealed class Yielder : IYielder
    {
        private IEnumerator? _enumerator;
        private IYielder? _yielder;

        public bool KeepWaiting => _enumerator is not null;

        public void SetTarget(IEnumerator enumerator) => _enumerator = enumerator;

        public void Process(float t)
        {
            if (_yielder is { KeepWaiting: true })
                _yielder.Process(t);
            else if (_enumerator is not null && !RoutineResultConverter.Step(_enumerator, ref _yielder))
                _enumerator = null;
        }
    }
}
