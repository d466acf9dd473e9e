namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>
/// One page of a picture book, as authored: its picture, its interactive node and what runs when it shows and goes.
/// </summary>
public sealed class PictureBookInteract
{
    /// <summary>The page's number once the book has numbered its pages.</summary>
    public int index;

    /// <summary>The page's interactive is a template loaded by its resource key.</summary>
    public bool NeedLoadAsset;

    public string NeedLoadAssetName = "";

    /// <summary>The authored interactive is a template to copy, and stays as it is.</summary>
    public bool NeedInstantiate;

    /// <summary>The page's picture.</summary>
    public Texture? InteractTexture;

    /// <summary>The page's interactive; after loading or copying, the live one.</summary>
    public SceneNode? Interact;

    public Action? StartAc;

    public Action? EndAc;

    /// <summary>Run with the page's interactive when the page shows.</summary>
    public Action<SceneNode>? LoadABStartAc;
}
