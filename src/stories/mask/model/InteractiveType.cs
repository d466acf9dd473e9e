namespace StoryPlus;

// The member names are the names that story scenes store.

/// <summary>The kind of a mask-story clip.</summary>
public enum InteractiveType
{
    /// <summary>A plain video.</summary>
    播视频 = 0,

    /// <summary>A video that ends in a sub-scene shown over the dimmed video.</summary>
    遮罩互动 = 1,

    /// <summary>A looping video under which a small interactive runs until it reports completion.</summary>
    小互动 = 2,

    /// <summary>A video that ends in a full sub-scene.</summary>
    大互动 = 3,
}

/// <summary>Whether an interactive's sub-scene is in place.</summary>
public enum InteractiveLoadState
{
    Notloaded = 0,
    PreloadComplete = 1,
}
