using Lumwick.Orvu.Stories;
namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>An interactive's image on the slide row: locked, in progress or done, and clickable once done.</summary>
public class MaskSlideUIShowImage : SceneBehaviour
{
    public SceneNode? ListenseOnClick;
    public AudioSource? audioSource;
    public List<SceneNode> ShowObj = [];
    public List<SceneNode> HideObj = [];
    public List<SceneNode> Ongoing = [];

    public virtual void OnclickSound()
    {
        if (audioSource is not { Clip: not null } source)
            return;

        source.Stop();
        this.InvokeWaitForEndOfFrame(() => source.Play());
    }

    public virtual void Init(bool complete)
    {
        if (complete)
            ShowActive();
        else
            ShowHide();
    }

    public virtual void UpdateShow() => ShowOngoing();

    public virtual void ShowActive() => Show(off1: Ongoing, off2: HideObj, on: ShowObj);

    public virtual void ShowHide() => Show(off1: Ongoing, off2: ShowObj, on: HideObj);

    public virtual void ShowOngoing() => Show(off1: ShowObj, off2: HideObj, on: Ongoing);

    private static void Show(List<SceneNode> off1, List<SceneNode> off2, List<SceneNode> on)
    {
        SetAll(off1, false);
        SetAll(off2, false);
        SetAll(on, true);
    }

    private static void SetAll(List<SceneNode> nodes, bool active)
    {
        foreach (var node in nodes)
            node.IfAlive()?.SetActive(active);
    }
}
