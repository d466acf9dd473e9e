namespace JQV.Impl.Saving;

/// <summary>Starts <see cref="Save"/> with JSON regions in files, and the saver that writes them from time to time.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute()
    {
        Save.SetRegionProvider(new LWJsonRegionProvider());
        Save.SetEncryptionProvider(new AESEncryptionProvider());
        CachedDataSaver.Initiate();
    }
}
