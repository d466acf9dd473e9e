using Story;
namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>The authored record of one mask-story clip: its kind, video, interactive, lesson jump and analytics.</summary>
public sealed class MaskInteractiveParameter
{
    /// <summary>How an editor shows the record; it plays no part at run time.</summary>
    public bool IsFoldout = true;
    public InteractiveType InteractiveType;
    public string VideoName = "";
    public float VideoLenth;
    public bool IsUseUrl;
    public bool IsUseLessonsJump;
    public SceneNode? LessonsJumpSceneNode;
    public string EnterLessonsJumpKey = "";
    public string EnterLessonsJumpValue = "";
    public bool EnterLessonsJumpMaidian;
    public string ClickLessonsJumpKey = "";
    public string ClickLessonsJumpValue = "";
    public bool ClickLessonsJumpMaidian;
    public bool IsUseTransiction;
    public SceneNode? TransictionObject;
    public string MaskSceneName = "";
    public string LoadLeveSceneUrl = "";
    public SceneNode? LittleInteractive;
    public string BigInteractiveName = "";
    public SceneNode? InteractSlideShowImage;
    public bool IsUseSendOnclikEvent;
    public string InteractSliadShowImageEvent = "";
    public string InteractSlideShowImageEventID = "";
    public bool IsIncludeAddressable;
    public bool IsNeedDownLoadVideo;
    public string ProjectName = "";
    public List<string> NeedDownLoadVideoList = [];
    public bool NeedSendEnterEvent;
    public bool NeedSendEnterEventInside;
    public string EnterEventData = "";
    public string EnterEventDetail = "";
    public bool NeedSendQuitEvent;
    public bool NeedSendQuitEventInside;
    public string QuitEventData = "";
    public string QuitEventDetail = "";

    /// <summary>The clip's interactive has been completed, as the story's save region says.</summary>
    [NotAuthored]
    public bool InteractivePersistence;

    /// <summary>The lesson jump is suspended for the next clip end.</summary>
    [NotAuthored]
    public bool StartPauseIsJumpBool;

    private bool PauseStach;

    /// <summary>The sub-scene of a mask or big interactive, by its kind; empty for the other kinds.</summary>
    public string InteractiveSceneName => InteractiveType switch
    {
        InteractiveType.遮罩互动 => MaskSceneName,
        InteractiveType.大互动 => BigInteractiveName,
        _ => "",
    };

    public void ReadDataInitInteractivePersistence(string projectName, string interactiveName) =>
        InteractivePersistence = StoryModel.Data.BoolValue[projectName + interactiveName];

    /// <summary>Stores the interactive as completed, at once, so that a story whose process is killed keeps it.</summary>
    public void UpdateInteractivePersistence(string projectName, string interactiveName)
    {
        StoryModel.Data.BoolValue[projectName + interactiveName] = true;
        InteractivePersistence = true;
        MaskStorySave.Flush();
    }

    /// <summary>Suspends the lesson jump until <see cref="ResetIsJump"/>.</summary>
    public void StartPauseIsJump()
    {
        PauseStach = IsUseLessonsJump;
        IsUseLessonsJump = false;
        StartPauseIsJumpBool = true;
    }

    public void ResetIsJump()
    {
        StartPauseIsJumpBool = false;
        IsUseLessonsJump = PauseStach;
    }
}
