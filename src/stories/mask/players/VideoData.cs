using Story;
namespace StoryPlus;

// Story code binds these members by the names that they have always had.

/// <summary>
/// One clip of a mask story at run time: its camera, its records, its player while it has one, and its extra videos.
/// </summary>
public sealed class VideoData : SceneBehaviour
{
    [NotAuthored]
    public CameraData? MaskPlayerVideoCamera;
    [NotAuthored]
    public MaskVideoParameter MaskVideoParameter = null!;
    [NotAuthored]
    public MaskInteractiveParameter MaskInteractiveParameter = null!;
    public VideoPlayer? VideoPlayer;

    /// <summary>The player stands paused on an early frame, ready to start without a gap.</summary>
    public bool PreloadIsComplete;
    public bool PreloadNow;
    public int Index;
    [NotAuthored]
    public List<InteractiveVideoData>? interactiveVideoDataList;

    /// <summary>Whether the end of this player's video is reported; it is reported once for each subscription.</summary>
    internal bool EndSubscribed { get; set; }

    /// <summary>Whether the end of this preparation starts the story, as the first clip's first preparation does.</summary>
    internal bool AnnouncesPreparation { get; set; }

    public InteractiveType Kind => MaskInteractiveParameter.InteractiveType;

    public void Init(MaskVideoParameter maskVideoParameter, MaskInteractiveParameter maskInteractiveParameter, int index)
    {
        (MaskVideoParameter, MaskInteractiveParameter, Index) = (maskVideoParameter, maskInteractiveParameter, index);
        if (!maskInteractiveParameter.IsNeedDownLoadVideo || maskInteractiveParameter.NeedDownLoadVideoList.Count == 0)
            return;

        interactiveVideoDataList = new(maskInteractiveParameter.NeedDownLoadVideoList.Count);
        foreach (var name in maskInteractiveParameter.NeedDownLoadVideoList)
            interactiveVideoDataList.Add(new InteractiveVideoData(name, StoryModel.GetVideoPath(name, null) ?? name));
    }
}

/// <summary>A clip's camera; it is off until its clip plays.</summary>
public sealed class CameraData
{
    public CameraData(Camera selfCamera)
    {
        SelfCamera = selfCamera;
        selfCamera.Node.SetActive(false);
    }

    public Camera SelfCamera;
    public bool IsUse;
}

/// <summary>An extra video that a clip's interactive shows, prepared while the clip plays.</summary>
public sealed class InteractiveVideoData(string videoName, string url)
{
    public VideoPlayer? videoPlayer;
    public string url = url;
    public string VideoName = videoName;
}
