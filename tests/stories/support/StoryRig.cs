using JQV;
using Lumwick.Platform;
using Lumwick.Testing;

namespace Orvu.Stories.Tests;

/// <summary>A <see cref="KitRig"/> with the save, audio and temporary-data services, and a way to make sounds.</summary>
public class StoryRig : KitRig
{
    public StoryRig()
    {
        Bootstrapper.AddBootstrapper(nameof(Save), new JQV.Impl.Saving.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Aud), new JQV.Impl.Audio.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(TempData), new JQV.Impl.TemporaryData.Bootstrapper());
        TestServices.UseDeviceInfo(new { IsDebugBuild = false, Language = "en" });
    }

    /// <summary>A tone of that many seconds.</summary>
    public static AudioClip Tone(string name, float seconds = 1)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.3f * MathF.Sin(i * 0.05f);

        return AudioClip.Create(name, samples, 1, AudioMixer.SampleRate);
    }

    /// <summary>Makes a component on an inactive node, lets the test set it up, and then activates the node.</summary>
    public static T Made<T>(Action<T> setUp, string name = "node") where T : Component
    {
        var node = new SceneNode(name);
        node.SetActive(false);
        var component = node.AddComponent<T>();
        setUp(component);
        node.SetActive(true);
        return component;
    }
}
