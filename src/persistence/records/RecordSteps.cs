namespace Tidewrack;

/// <summary>
/// The steps of a member that holds another record, whether a member object or a field of the record keeps the value.
/// </summary>
internal static class RecordSteps<T>
    where T : class, ISavable
{
    /// <summary>
    /// The value for the record's property. A value that came from storage is linked when it is first asked for.
    /// </summary>
    public static T? Get(in MemberSite site, ref T? stored)
    {
        if (stored is { SvParent: null } unlinked)
            Watch(site, unlinked);

        return stored;
    }

    public static void Set(in MemberSite site, ref T? stored, T? value)
    {
        var old = stored;
        if (EqualityComparer<T?>.Default.Equals(old, value))
            return;

        if (old is not null)
            Unwatch(site, old);

        stored = value;
        if (value is not null)
            Watch(site, value);

        if (StoresAnythingApart(site.SaveSeparately, value) || old is SavableRecord { StoresAnythingApart: true })
            StoreReplacement(site, old, value);

        if (site.SaveSeparately)
            site.Owner.ReportChange(site.Name);
        else
            site.Owner.OnPropertyChanged(value, site.Name);
    }

    public static bool StoresAnythingApart(bool saveSeparately, T? stored) =>
        saveSeparately || stored is SavableRecord { StoresAnythingApart: true };

    public static void SetDirty(bool saveSeparately, T? stored, bool dirty)
    {
        // An inline record is written with its owner, but what it stores apart is written only when dirty.
        if (saveSeparately)
            stored?.SetDirty(dirty, recursively: true);
        else
            (stored as SavableRecord)?.SetDirtyApart(dirty);
    }

    public static void Save(in MemberSite site, T? value, Serializer serializer, SerializeContext ctx)
    {
        if (site.SaveSeparately)
            SvHelper.TrySaveSeperatedProperty(site.Owner, serializer, ctx, site.Name, value, typeof(T));
        else
            SvHelper.PropertyAfterSerialize(value, serializer, ctx, site.Name);
    }

    public static void Read(in MemberSite site, ref T? stored, Serializer serializer, SerializeContext ctx)
    {
        if (site.SaveSeparately)
            stored = serializer.ReadObject<T>(ctx, site.Name, PathBuilder.Type.Property);
        else
            SvHelper.PropertyAfterDeserialize(stored, serializer, ctx, site.Name);
    }

    public static void OnChildChanged(in MemberSite site, T child, string propertyName)
    {
        if (string.IsNullOrEmpty(child.SvId))
            return;

        if (!site.SaveSeparately)
        {
            site.Owner.OnPropertyChanged(child, site.Name);
            return;
        }

        SvHelper.TrySave(site.Owner, site.Name, child, typeof(T), storedApart: true);
        site.Owner.ReportChange(site.Name);
    }

    /// <summary>Deletes before it saves, or the items of the old value's collections would be read as the new value's.</summary>
    private static void StoreReplacement(MemberSite site, T? old, T? value)
    {
        if (SvHelper.GetSerializer(site.Owner) is not { } serializer)
            return;

        serializer.FreshActionByPolicy(site.Owner, ctx =>
        {
            if (old is not null)
                serializer.DeleteObject(ctx, site.Name, PathBuilder.Type.Property);

            if (value is null)
                return;

            value.SetDirty(true, recursively: true);
            Save(site, value, serializer, ctx);
        });
    }

    private static void Watch(in MemberSite site, T value)
    {
        value.SvId = site.Name;
        SvHelper.SetChild(site.Owner, value);

        // A value that another record took and let go again comes back here still subscribed. This library's records take
        // the listener itself, any other value a handler that calls it.
        var listener = site.Listener;
        if (value is IChangeSource source)
        {
            source.RemoveListener(listener);
            source.AddListener(listener);
        }
        else if (value is ISvPropertyChanged<T> reporter)
        {
            reporter.PropertyChanged -= listener.OnChanged;
            reporter.PropertyChanged += listener.OnChanged;
        }
    }

    private static void Unwatch(in MemberSite site, T value)
    {
        SvHelper.ReleaseChild(site.Owner, value);
        if (value is IChangeSource source)
            source.RemoveListener(site.Listener);
        else
            (value as ISvPropertyChanged<T>)?.PropertyChanged -= site.Listener.OnChanged;
    }
}
