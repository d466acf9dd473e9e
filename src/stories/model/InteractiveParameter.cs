namespace Story;

/// <summary>The authored record of one clip of a story.</summary>
public sealed class InteractiveParameter
{
    /// <summary>The clip loops while its little interactive waits for the child.</summary>
    public bool IsIdle = true;

    /// <summary>The template of the idle clip's little interactive; a copy is made when the clip starts.</summary>
    public SceneNode? LittleInteractive;

    /// <summary>The resource key of the big interactive's scene, entered after the clip; empty for none.</summary>
    public string BigInteractiveName = "";
}
