namespace Lumwick.Platform;

/// <summary>Curves over seconds, each for one number of one property, and messages to send on the way.</summary>
public sealed class AnimationClip : ConfigAsset
{
    public bool loop;
    public List<PropertyCurve> curves = [];
    public List<AnimationEvent> events = [];

    /// <summary>The length of a clip that has no key: its events alone would make it loop as often as they lie early.</summary>
    public const float LengthWithoutKeys = 1;

    /// <summary>The time of the last key or event; a clip without keys lasts at least <see cref="LengthWithoutKeys"/>.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            var keyed = false;
            foreach (var property in curves)
            {
                if (property.curve.ReadKeys() is [.., var last])
                    (length, keyed) = (MathF.Max(length, last.time), true);
            }

            if (!keyed && events.Count > 0)
                length = LengthWithoutKeys;

            foreach (var message in events)
                length = MathF.Max(length, message.time);

            return length;
        }
    }
}

/// <summary>A curve, and the number that it drives.</summary>
public sealed class PropertyCurve
{
    /// <summary>The node, from the animator's own.</summary>
    public string path = "";

    /// <summary>The class of a component on that node.</summary>
    public string component = nameof(Transform);

    /// <summary>
    /// A public number or switch, such as "Enabled", or one part of a vector or colour, such as "localPosition.y".
    /// </summary>
    public string property = "";

    public KeyframeCurve curve = new();
}

/// <summary>A named message that goes to the behaviours of the animator's node.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string method = "";
    public object? argument;
}
