namespace JQV.Impl.Saving;

/// <summary>The standard provider, whose regions are JSON objects.</summary>
public sealed class LWJsonRegionProvider : FileBasedRegionProvider
{
    /// <summary>Passed on as <see cref="LWJsonOptions.fastMode"/> whenever a region is read or written.</summary>
    public static bool useFastMode;

    static LWJsonRegionProvider() => Engine.Stopped += () => useFastMode = false;

    protected override IFileBasedRegion CreateRegion(string name, Save.IEncryptionProvider? customEncryptionProvider) =>
        new LWJsonRegion(this, name)
        {
            CustomEncryptionProvider = customEncryptionProvider,
            Encrypt = customEncryptionProvider is not null,
        };
}
