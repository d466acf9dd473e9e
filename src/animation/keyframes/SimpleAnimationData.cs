using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.Animation;

/// <summary>One keyframe animation of a node. The fields are named after the keys of its JSON form.</summary>
public class SimpleAnimationData
{
    /// <summary>The identity within a group, which decides what a later load replaces.</summary>
    public string? guid;

    public string? name;

    /// <summary>In seconds.</summary>
    public float length = 1;

    public int frameRate = 24;

    /// <summary>Carried for authoring tools, as are <see cref="isChanged"/> and <see cref="isRemote"/>.</summary>
    public string? modifyToken;

    /// <summary>
    /// The variables of the value expressions. A key that begins with "@" is an event at the frame of its value.
    /// </summary>
    public List<SimpleAnimationDataPair> varList = [];

    /// <summary>One channel for each animated property.</summary>
    public List<SimpleAnimationFrameList> frames = [];

    public bool isChanged;
    public bool isRemote;

    public SimpleAnimationData()
    {
    }

    public SimpleAnimationData(bool generateGUID) => guid = generateGUID ? Guid.NewGuid().ToString() : null;

    public static bool IsEmpty([NotNullWhen(false)] SimpleAnimationData? data) => data is null;

    public static SimpleAnimationData DeepClone(SimpleAnimationData data) =>
        LWJson.Deserialize<SimpleAnimationData>(LWJson.Serialize(data))!;

    public SimpleAnimationData DeepClone() => DeepClone(this);

    /// <summary>Half a frame rounds to the even count.</summary>
    public int FramesTotal() => (int)MathF.Round(length * frameRate);
}

/// <summary>A named number of an animation.</summary>
public class SimpleAnimationDataPair
{
    public string? key;
    public float value;
}

/// <summary>What a channel animates: the local position, Euler angles or scale of a node, or its alpha.</summary>
public enum SimpleAnimationProps
{
    Position,
    Rotation,
    Scale,
    Alpha,
}

/// <summary>The keyframes of one property, in the order of their frames.</summary>
public class SimpleAnimationFrameList
{
    public SimpleAnimationProps propName;
    public List<SimpleAnimationFrame> Items = [];
}

/// <summary>One keyframe.</summary>
public class SimpleAnimationFrame
{
    /// <summary>Three expressions separated by "|", or one for alpha.</summary>
    public string? rawValue;

    public int frameIndex;

    /// <summary>The easing handle towards the keyframe before, from the corner (1, 1) of the unit square.</summary>
    public Vector2 curveHandleLeft = new(-0.5f, 0);

    /// <summary>The easing handle towards the next keyframe, from the corner (0, 0).</summary>
    public Vector2 curveHandleRight = new(0.5f, 0);
}
