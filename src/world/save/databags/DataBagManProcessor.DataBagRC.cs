namespace Lumwick.Orvu.SimWorld;

public sealed partial class DataBagManProcessor
{
    /// <summary>Keeps a data bag loaded until it is disposed.</summary>
    public sealed class DataBagRC : IDisposable
    {
        private readonly SynchronizationContext? _mainThread = SynchronizationContext.Current;

        public DataBagRC(DataBagData? bag)
        {
            if (bag is not null)
                Instance.RefDataBag(bag.SvId!);

            Value = bag;
        }

        ~DataBagRC()
        {
            if (Value is not null)
                _mainThread?.Post(static handle => ((DataBagRC)handle!).ReleaseForgotten(), this);
        }

        /// <summary>The bag; null when there is none, or once the handle is disposed.</summary>
        public DataBagData? Value { get; private set; }

        public void Dispose()
        {
            // A handle left over from an earlier set-up of the world counts for nothing in this one.
            if (Value?.SvId is { } id && InstanceMaybe is { } bags && bags._loaded.GetValueOrDefault(id)?.Data == Value)
                bags.DerefDataBag(id);

            Value = null;
            GC.SuppressFinalize(this);
        }

        private void ReleaseForgotten()
        {
            SimWorldMan.Logger.Warning($"当前DataBagRC：{Value?.SvId}未被正确Dispose");
            Dispose();
        }
    }
}
