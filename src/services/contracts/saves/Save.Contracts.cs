using System.Collections;

namespace JQV;

public static partial class Save
{
    /// <summary>When changed regions are written.</summary>
    public enum SavingPolicy
    {
        /// <summary>Changed regions are written from time to time.</summary>
        Cached,

        /// <summary>Written only when asked.</summary>
        Manual,

        /// <summary>Every change is written at once.</summary>
        Immediate,
    }

    /// <summary>The regions by name. Asking for one opens or creates it.</summary>
    public interface IRegionCollection
    {
        IRegion this[string regionName] { get; }

        IEnumerable<string> RegionNames { get; }

        bool Has(string regionName);
    }

    /// <summary>Opens, writes and deletes the regions.</summary>
    public interface IRegionProvider : IRegionCollection
    {
        SavingPolicy SavingPolicy { get; set; }

        /// <summary>Loads a region ahead of its use.</summary>
        Task WarmRegionAsync(string regionName);

        IEnumerator WarmRegionRoutine(string regionName);

        IRegion GetRegion(string regionName);

        IRegion GetEncrpytedRegion(string regionName, IEncryptionProvider? customEncryptionProvider = null);

        void DeleteRegion(string regionName);

        void DeleteAll();

        Task Save(bool sync = false);

        Task SaveAsync(CancellationToken token);

        void Save();
    }

    /// <summary>One store. Its typed views read and write the same entries, converted to their type.</summary>
    public interface IRegion : IDisposable
    {
        bool Encrypt { get; set; }

        IEncryptionProvider? CustomEncryptionProvider { get; set; }

        object? this[string key] { get; set; }

        IRegionProperty<string?> StringValue { get; }

        IRegionProperty<int> IntValue { get; }

        IRegionProperty<float> FloatValue { get; }

        IRegionProperty<bool> BoolValue { get; }

        IRegionProperty<byte[]?> BytesValue { get; }

        IRegionProperty<IDictionary?> DictValue { get; }

        IRegionProperty<IList?> ListValue { get; }

        IRegionProperty<object?> ObjectValue { get; }

        IEnumerable<string> Keys { get; }

        bool Has(string key);

        void Delete(string key);

        IRegionProperty<T?> TValue<T>();

        IRegionProperty TValue(Type type);

        IRegionProperty<List<T>?> TListValue<T>();

        IRegionProperty TListValue(Type type);

        IRegionProperty<Dictionary<string, T>?> TDictValue<T>();

        IRegionProperty TDictValue(Type type);
    }

    /// <summary>The entries of a region, seen as values of one type.</summary>
    public interface IRegionProperty<T>
    {
        T this[string key] { get; set; }
    }

    /// <summary>The entries of a region, seen as values of a type chosen at run time.</summary>
    public interface IRegionProperty
    {
        object? this[string key] { get; set; }
    }

    /// <summary>Recognises, writes and reads the encrypted form of a region.</summary>
    public interface IEncryptionProvider
    {
        bool IsEncrypted(Stream stream);

        void Encrypt(Stream stream, string data);

        string Decrypt(Stream stream);
    }
}
