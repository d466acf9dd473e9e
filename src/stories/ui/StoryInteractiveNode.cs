using Lumwick.Platform.UI;

namespace Story;

// Scenes bind these names as they stand.

/// <summary>A node of the progress strip: locked, reached or chosen.</summary>
public sealed class StoryInteractiveNode : SceneBehaviour
{
    public const int Locked = 0;
    public const int Reached = 1;
    public const int Chosen = 2;

    public SceneNode? Grey;
    public SceneNode? Light;
    public SceneNode? Chosed;

    public int State { get; private set; }

    /// <summary>The clip whose big interactive the node enters; -1 for a node that the story gives none.</summary>
    public int Clip { get; internal set; } = -1;

    public void SetState(int state)
    {
        State = state;
        Grey?.SetActive(state == Locked);
        Light?.SetActive(state == Reached);
        Chosed?.SetActive(state == Chosen);
    }

    /// <summary>Shows the sprite at its native size in the reached and the chosen look.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (Light is not null)
            SetSprite(Light, sprite);

        if (Chosed?.Transform.Find("Scale") is { } scale)
            SetSprite(scale.Node, sprite);
    }

    public void SetSprite(SceneNode node, Sprite? sprite)
    {
        if (node.Transform.Find("Icon")?.Node.GetComponent<Image>() is not { } icon)
            return;

        icon.Sprite = sprite;
        icon.SetNativeSize();
    }
}
