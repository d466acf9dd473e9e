using System.Collections;

namespace JQV.Impl.Saving;

public sealed partial class LWJsonRegion
{
    public Save.IRegionProperty<string?> StringValue => field ??= TValue<string>();

    public Save.IRegionProperty<int> IntValue => field ??= TValue<int>();

    public Save.IRegionProperty<long> LongValue => field ??= TValue<long>();

    public Save.IRegionProperty<float> FloatValue => field ??= TValue<float>();

    public Save.IRegionProperty<double> DoubleValue => field ??= TValue<double>();

    public Save.IRegionProperty<bool> BoolValue => field ??= TValue<bool>();

    public Save.IRegionProperty<byte[]?> BytesValue => field ??= TValue<byte[]>();

    public Save.IRegionProperty<IDictionary?> DictValue => throw new NotSupportedException("please use \"TDictValue()\" instead");

    public Save.IRegionProperty<IList?> ListValue => throw new NotSupportedException("please use \"TListValue()\" instead");

    public Save.IRegionProperty<object?> ObjectValue => throw new NotSupportedException("please use \"TValue<T>\" instead");

    public Save.IRegionProperty<T?> TValue<T>() => new View<T?>(this, GetValue<T>);

    public Save.IRegionProperty TValue(Type type) => new UntypedView(this, key => GetValue(key, type));

    public Save.IRegionProperty<List<T>?> TListValue<T>() => new View<List<T>?>(this, key => Find(key)?.AsList<T>()!);

    public Save.IRegionProperty TListValue(Type type) => new UntypedView(this, key => Find(key)?.AsList(type));

    public Save.IRegionProperty<Dictionary<string, T>?> TDictValue<T>() =>
        new View<Dictionary<string, T>?>(this, key => FindObject(key)?.AsDictionary<T>()!);

    public Save.IRegionProperty TDictValue(Type type) => new UntypedView(this, key => FindObject(key)?.AsDictionary(type));

    private LWJsonObject? FindObject(string key) => Find(key) is { } stored && stored.AsDictionary() is not null ? stored : null;

    /// <summary>Views differ only in how they read.</summary>
    private class View<T>(LWJsonRegion region, Func<string, T> read) : Save.IRegionProperty<T>
    {
        public T this[string key]
        {
            get => read(key);
            set => region.SetValue(key, value);
        }
    }

    private sealed class UntypedView(LWJsonRegion region, Func<string, object?> read)
        : View<object?>(region, read), Save.IRegionProperty;
}
