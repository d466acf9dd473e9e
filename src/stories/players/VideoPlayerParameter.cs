namespace Story;

/// <summary>One clip to play: its file and whether it loops.</summary>
public sealed class VideoPlayerParameter
{
    public string Url = "";
    public bool IsLoop;
}
