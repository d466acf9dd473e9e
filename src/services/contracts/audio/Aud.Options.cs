namespace JQV;

public static partial class Aud
{
    /// <summary>
    /// How a channel decides about a new sound. Except under <see cref="Multiple"/> and <see cref="MultipleIgnoreSameKey"/>,
    /// a sound that is let in ends the channel's current sound and takes its place.
    /// </summary>
    public enum PlayPolicy
    {
        /// <summary>The channel's default policy.</summary>
        Default,

        /// <summary>Only when there is no current sound.</summary>
        IgnoreFromAny,

        /// <summary>Unless the current sound has the same key.</summary>
        IgnoreFromSameKey,

        /// <summary>Always.</summary>
        Interrupt,

        /// <summary>When there is no current sound, or the new one has a smaller priority number.</summary>
        Priority,

        /// <summary>Beside the others, up to <see cref="PlayOptions.MaxNumAllowed"/> of one key.</summary>
        Multiple,

        /// <summary>Beside the others, unless one of them has the same key.</summary>
        MultipleIgnoreSameKey,

        /// <summary>After stopping every sound of the same key.</summary>
        MultipleInterruptFromSameKey,
    }

    /// <summary>What the loader may do with a clip once its sound has completed; see <see cref="SmartAudioLoader"/>.</summary>
    public enum ReleasePolicy
    {
        None,
        Auto,
        Smart,
    }

    /// <summary>Which sound gives way when a key has reached its limit.</summary>
    public enum MaxNumPlayStrategy
    {
        StopOldest,
        PreventNewest,
    }

    /// <summary>Whether a stopped sequence fades out, ends at once, or skips to its last sound.</summary>
    public enum SequenceStopStrategy
    {
        Normal,
        StopImmeditate,
        PlayLastSound,
    }

    /// <summary>What a tempo sound counts.</summary>
    public enum TempoType
    {
        EveryBeat,
        EveryBar,
    }

    /// <summary>How one sound is played.</summary>
    public sealed class PlayOptions
    {
        public bool Loop;
        public PlayPolicy PlayPolicy;
        public SpatialSettings SpacialSettings;
        public int Priority;

        /// <summary>In seconds.</summary>
        public float Delay;

        /// <summary>How many sounds of one key may play together; 0 for no limit.</summary>
        public short MaxNumAllowed;

        public MaxNumPlayStrategy MaxNumPlayStrategy;
        public FadeOptions? FadeOptions;

        /// <summary>Keeps the sound and its clip across scene changes.</summary>
        public bool CrossScene;

        public ReleasePolicy ReleasePolicy;
    }

    /// <summary>Times are in seconds; an option is an easing for <see cref="EvaluteEase"/>.</summary>
    public sealed class FadeOptions(
        float fadeInTime, object? fadeInOption, float fadeInVolume, float fadeOutTime = 0f, object? fadeOutOption = null)
    {
        public float FadeInTime = fadeInTime;
        public object? FadeInOption = fadeInOption;
        public float FadeInVolume = fadeInVolume;
        public float FadeOutTime = fadeOutTime;
        public object? FadeOutOption = fadeOutOption;

        public FadeOptions()
            : this(0f)
        {
        }

        public FadeOptions(float fadeInTime, float fadeOutTime = 0f, float fadeInVolume = 1f)
            : this(fadeInTime, null, fadeInVolume, fadeOutTime)
        {
        }
    }

    /// <summary>Which track is heard first, how loud, and how tracks cross-fade.</summary>
    public sealed class MultiTrackOptions
    {
        public float targetVolume = 1f;
        public int initTrackIndex;

        /// <summary>In seconds.</summary>
        public float fadeDuration = 1f;

        public object? fadeOption;
    }

    /// <summary>Places a sound in space. Channels apply it only when <see cref="SpatialBlend"/> is above 0.</summary>
    public struct SpatialSettings
    {
        /// <summary>The transform that the sound follows.</summary>
        public Transform? Target;

        public float SpatialBlend;
        public float DopplerLevel;
        public float Spread;
        public AudioRolloffMode RollOffMode;
        public float MinDistance;
        public float MaxDistance;

        /// <summary>Writes everything but the target to a source.</summary>
        public readonly void ApplyTo(AudioSource source)
        {
            source.SpatialBlend = SpatialBlend;
            source.DopplerLevel = DopplerLevel;
            source.Spread = Spread;
            source.RolloffMode = RollOffMode;
            source.MinDistance = MinDistance;
            source.MaxDistance = MaxDistance;
        }
    }
}
