namespace Lumwick.Orvu.Stories;

/// <summary>The kind of an authored value; the numbers are stored in scenes.</summary>
public enum VqAutoSetSceneDataEnum
{
    SceneNode = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Transform = 4,
    RectTransform = 5,
    Bool = 6,
    Texture = 7,
    Texture2D = 8,
    Material = 9,
    Sprite = 10,
    Image = 11,
    Color = 12,
    Animator = 13,
    AudioClip = 14,
    Camera = 15,
    Canvas = 16,
    MeshRenderer = 17,
    SkinnedMeshRenderer = 18,
    Shader = 19,
    Vector3 = 20,
}

/// <summary>The authoring view of a data component; it has no effect at run time.</summary>
public enum VqAutoDataType
{
    字段 = 0,
    集合 = 1,
    集合与字段 = 2,
}
