namespace Lumwick.Orvu.Kits;

/// <summary>The body slots of a dress-up character; a slot's key is its name as it stands.</summary>
public enum BodyPart
{
    NULL = 0,

    /// <summary>Head.</summary>
    头部 = 1,

    /// <summary>Eyebrows.</summary>
    眉毛 = 2,

    /// <summary>Eyes.</summary>
    眼睛 = 3,

    /// <summary>Ears.</summary>
    耳朵 = 4,

    /// <summary>Nose.</summary>
    鼻子 = 5,

    /// <summary>Face markings.</summary>
    面纹 = 6,

    /// <summary>Mouth.</summary>
    嘴巴 = 7,

    /// <summary>Hands.</summary>
    双手 = 8,

    /// <summary>Body.</summary>
    身体 = 9,

    /// <summary>Feet.</summary>
    双脚 = 10,

    /// <summary>Decoration slots 0 to 9.</summary>
    装饰0 = 11,
    装饰1 = 12,
    装饰2 = 13,
    装饰3 = 14,
    装饰4 = 15,
    装饰5 = 16,
    装饰6 = 17,
    装饰7 = 18,
    装饰8 = 19,
    装饰9 = 20,
}
