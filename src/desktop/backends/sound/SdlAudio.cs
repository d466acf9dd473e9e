using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Orvu.Desktop;

/// <summary>Feeds the mixer to the default sound device on the device's own thread, so that a slow frame is not heard.</summary>
public sealed unsafe class SdlAudio : IDisposable
{
    private const int FramesPerBlock = 512;
    private const int BytesPerFrame = AudioMixer.Channels * sizeof(float);

    private readonly SDL_AudioStream* _stream;

    private SdlAudio(SDL_AudioStream* stream)
    {
        _stream = stream;
        AudioMixer.DrivenByDevice = true;
        SDL_ResumeAudioStreamDevice(stream);
    }

    /// <summary>Null when there is no device to play on; the mixer then keeps to the frame clock.</summary>
    public static SdlAudio? TryOpen()
    {
        AlsaMessages.Silence();
        var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = AudioMixer.Channels, freq = AudioMixer.SampleRate };
        var started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        var stream = started ? SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &Fill, 0) : null;
        if (stream is not null)
            return new SdlAudio(stream);

        EngineLog.Warning($"Running without sound: {SDL_GetError()}");
        if (started)
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);

        return null;
    }

    /// <summary>Notices when the system has moved the sound to another device.</summary>
    public void Handle(SDL_Event report)
    {
        if (report.Type == SDL_EventType.SDL_EVENT_AUDIO_DEVICE_FORMAT_CHANGED
            && report.adevice.which == SDL_GetAudioStreamDevice(_stream))
        {
            AudioMixer.NotifyDeviceChanged();
        }
    }

    public void Dispose()
    {
        SDL_DestroyAudioStream(_stream);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        AudioMixer.DrivenByDevice = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(nint userData, SDL_AudioStream* stream, int bytesNeeded, int bytesAsked)
    {
        var block = stackalloc float[FramesPerBlock * AudioMixer.Channels];
        for (var needed = (bytesNeeded + BytesPerFrame - 1) / BytesPerFrame; needed > 0; needed -= FramesPerBlock)
        {
            var frames = Math.Min(needed, FramesPerBlock);
            AudioMixer.Mix(new Span<float>(block, frames * AudioMixer.Channels));
            SDL_PutAudioStreamData(stream, (nint)block, frames * BytesPerFrame);
        }
    }
}
