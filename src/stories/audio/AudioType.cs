namespace Story;

/// <summary>Selects story audio channels: all three, or one.</summary>
public enum AudioType
{
    Null = 0,
    Bgm = 1,
    Sound = 2,
    Voice = 3,
}
