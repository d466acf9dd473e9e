using CobaltMarten;

namespace Kitchen;

/// <summary>Plays the sounds that entities call for by name, with an <c>EmitRadioActionConf</c> on its channel.</summary>
public sealed class Speaker : SceneBehaviour
{
    public string channel = "";
    public Dictionary<string, AudioClip> sounds = [];

    protected override void OnStart()
    {
        // A source for each sound, so that one does not cut another short.
        var sources = sounds.ToDictionary(sound => sound.Key, sound => AddSource(sound.Value));
        new LowLevelRadioReceiver<string>().SetUp(channel, Node.GetDestroyable(), name => sources[name].Play());
    }

    private AudioSource AddSource(AudioClip clip)
    {
        var source = Node.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
