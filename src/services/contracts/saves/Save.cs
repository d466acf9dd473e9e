/*
 * Gives access to two installed services, the region provider and the encryption provider, each
 * kept in a slot filled by its setter. Regions is the same object as Provider, seen through the
 * narrower interface, so set the provider before using either.
 */
namespace JQV;

/// <summary>Save regions: named key/value stores that outlive the run.</summary>
public static partial class Save
{
    internal static readonly ServiceModule Module = new(nameof(Save));

    private static readonly ServiceSlot<IRegionProvider> RegionProvider = Module.Slot<IRegionProvider>("Provider");
    private static readonly ServiceSlot<IEncryptionProvider> Encryption = Module.Slot<IEncryptionProvider>("EncryptionProvider");

    public static IRegionCollection Regions => Provider;

    public static IRegionProvider Provider => RegionProvider.Ready!;

    public static IEncryptionProvider EncryptionProvider => Encryption.Ready!;

    public static void SetRegionProvider(IRegionProvider provider) => RegionProvider.Value = provider;

    public static void SetEncryptionProvider(IEncryptionProvider encryptionProvider) => Encryption.Value = encryptionProvider;
}
