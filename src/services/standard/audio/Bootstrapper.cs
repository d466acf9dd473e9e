namespace JQV.Impl.Audio;

/// <summary>Starts <see cref="Aud"/> with the standard channels and the loader of the app's own sounds.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute()
    {
        Aud.SetAudioChannelManager(new AudioMaster());
        Aud.SetAudioLoader(new DefaultAudioLoader());
    }
}
