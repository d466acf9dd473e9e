namespace StoryPlus;

// Story scenes bind these members by the names that they have always had; the enumerations' names are stored as authored.

/// <summary>How a clip's music starts when the clip starts.</summary>
public enum StartType
{
    忽略 = 0,
    延时 = 1,
    立即 = 2,
}

/// <summary>What a clip's end does to its music.</summary>
public enum StopType
{
    停止 = 0,
    暂停 = 1,
    连续 = 2,
}

public sealed partial class MaskStoryBgmManager
{
    /// <summary>The music of one clip: how it starts and stops, and the chain of pieces that follow it.</summary>
    public sealed class MaskBgmOption
    {
        public List<BgmOverlayOption> BgmOverlayOptionslist = [];
        public StopType StopType;
        public StartType StartType;
        public float StartDelayTime;
        public AudioClip? Bgm;
        [NotAuthored]
        public Aud.IAudioPlaybackInfo? AudioData;

        /// <summary>In time mode, when the first overlay starts, counted from the start of the main music.</summary>
        public float PlayTime;

        /// <summary>True: the first overlay waits for the main music to complete.</summary>
        public bool PlayComponent;
        public int VideoIndex;
        public InteractiveType InteractiveType;
        public float AppearDuration;
        public bool IsLoop;
        public bool IsUse;
        public float DisappearDuration;
        public bool Appear;
        public bool Disappear;

        /// <summary>Marks this option and its whole chain as not started.</summary>
        public void Release()
        {
            IsUse = false;
            foreach (var overlay in BgmOverlayOptionslist)
                overlay.IsUse = false;
        }

        /// <summary>One piece of the chain.</summary>
        public sealed class BgmOverlayOption
        {
            public AudioClip? Bgm;
            [NotAuthored]
            public Aud.IAudioPlaybackInfo? AudioData;

            /// <summary>In time mode, when the next overlay starts after this one started.</summary>
            public float PlayTime;

            /// <summary>True: the next overlay waits for this one to complete.</summary>
            public bool PlayComponent;
            public bool Appear;
            public bool Disappear;
            public float DisappearDuration;
            public float AppearDuration;
            public bool IsLoop;
            public bool IsUse;
        }
    }
}
