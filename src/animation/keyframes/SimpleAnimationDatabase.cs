using System.Text;

namespace Lumwick.Orvu.Animation;

/// <summary>The loaded keyframe animations, in named groups. Whoever finds one shares its record with all others.</summary>
public static class SimpleAnimationDatabase
{
    private const string BuiltInGroup = "__incl__";
    private const string BuiltInResource = "SimpleAnimation/include";

    /// <summary>
    /// The highest frame rate that a list may ask for: four times the fastest display, well above the 24 to 60 frames a
    /// second that animations are authored at, and low enough that a frame step applies a handful of frames.
    /// </summary>
    public const int MaxFrameRate = 1000;

    /// <summary>
    /// The longest text of a keyframe's value. Authored values are numbers and short formulas of a few dozen characters; the
    /// bound keeps the first parse of a value, during play, to a few milliseconds.
    /// </summary>
    public const int MaxValueLength = 4096;

    private static readonly OrderedDictionary<string, List<SimpleAnimationData>> Groups = [];

    private static bool _builtInsRequested;

    static SimpleAnimationDatabase() => Engine.Stopped += () =>
    {
        Groups.Clear();
        _builtInsRequested = false;
    };

    /// <summary>What a load does about animations that the group already holds.</summary>
    public enum LoadStrategy
    {
        /// <summary>An animation with the same guid stays.</summary>
        DontOverride,

        /// <summary>An animation with the same guid is replaced where it stands.</summary>
        Override,

        ClearBeforeLoad,
    }

    /// <summary>Like the text form, for UTF-8 bytes, with or without a byte-order mark.</summary>
    public static void Load(byte[] bytes, string groupName, LoadStrategy strategy = LoadStrategy.DontOverride)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble))
            text = text[Encoding.UTF8.Preamble.Length..];

        Load(Encoding.UTF8.GetString(text), groupName, strategy);
    }

    /// <summary>Merges a JSON list of animations into a group. A list that cannot be read changes nothing.</summary>
    public static void Load(string jsonData, string groupName, LoadStrategy strategy = LoadStrategy.DontOverride)
    {
        CheckIncludeLib();
        if (string.IsNullOrEmpty(groupName))
            throw new ArgumentNullException(nameof(groupName));

        var animations = Parse(jsonData, groupName);
        if (strategy == LoadStrategy.ClearBeforeLoad || !Groups.TryGetValue(groupName, out var group))
            group = Groups[groupName] = [];

        var places = new GuidPlaces(group);
        foreach (var animation in animations)
        {
            if (!places.TryFind(animation.guid, out var index))
            {
                places.Add(animation.guid, group.Count);
                group.Add(animation);
            }
            else if (strategy == LoadStrategy.Override)
            {
                group[index] = animation;
            }
        }
    }

    public static void Clear(string groupName)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        Groups.Remove(groupName);
    }

    /// <summary>The first animation of that name in the group or, without a group, in any, the built-in ones first.</summary>
    public static SimpleAnimationData? Find(string animationName, string? groupName = null)
    {
        CheckIncludeLib();
        var searched = string.IsNullOrEmpty(groupName)
            ? Groups.Values.SelectMany(group => group)
            : Groups.GetValueOrDefault(groupName);
        return searched?.FirstOrDefault(animation => animation.name == animationName);
    }

    private static void CheckIncludeLib()
    {
        if (_builtInsRequested)
            return;

        _builtInsRequested = true;
        var text = BuiltInResources.Load<TextAsset>(BuiltInResource)
            ?? throw new FileNotFoundException($"There is no built-in resource \"{BuiltInResource}\".");
        Load(text.Text, BuiltInGroup, LoadStrategy.ClearBeforeLoad);
    }

    private static List<SimpleAnimationData> Parse(string json, string groupName)
    {
        if (LWJson.DeserializeSafeMode(json)?.AsList() is not { } list)
        {
            Log.Error("无法加载SimpleAnimationData数据列表!");
            throw new InvalidDataException($"The animations for \"{groupName}\" are not a JSON list.");
        }

        return [.. list.Select((element, index) => Playable(
            (element is { IsDictionary: true } ? element.To<SimpleAnimationData>() : null)
            ?? throw new InvalidDataException($"Element {index} of the list for \"{groupName}\" is not an animation."),
            index,
            groupName))];
    }

    /// <summary>The animation, when a player can play it; otherwise the error names the animation and the field.</summary>
    private static SimpleAnimationData Playable(SimpleAnimationData data, int index, string groupName)
    {
        if (Problem(data) is not var (field, problem))
            return data;

        throw new InvalidDataException(
            $"The animation \"{data.name}\" (element {index} of the list for \"{groupName}\") cannot be played: {field} "
                + $"{problem}.");
    }

    private static (string Field, string Problem)? Problem(SimpleAnimationData data)
    {
        if (data.frameRate > MaxFrameRate)
            return ("frameRate", $"is {data.frameRate}, above the highest rate of {MaxFrameRate}");
        if (data.varList is null)
            return ("varList", "is null");

        for (var i = 0; i < data.varList.Count; i++)
        {
            if (data.varList[i] is null)
                return ($"varList[{i}]", "is null");
        }

        if (data.frames is null)
            return ("frames", "is null");

        for (var i = 0; i < data.frames.Count; i++)
        {
            if (ChannelProblem(data.frames, i) is { } problem)
                return ($"frames[{i}]{problem.Field}", problem.Problem);
        }

        return null;
    }

    private static (string Field, string Problem)? ChannelProblem(List<SimpleAnimationFrameList> channels, int index)
    {
        if (channels[index] is not { } channel)
            return ("", "is null");
        if (!SimpleAnimationPropertyMapping.Mappings.TryGetValue(channel.propName, out var property))
            return (".propName", $"is {(int)channel.propName}, which names no property");
        if (channels.FindIndex(other => other?.propName == channel.propName) < index)
            return (".propName", $"is {channel.propName}, which an earlier channel animates");
        if (channel.Items is null)
            return (".Items", "is null");

        for (var i = 0; i < channel.Items.Count; i++)
        {
            if (channel.Items[i] is not { } key)
                return ($".Items[{i}]", "is null");

            // The samples of the easing are found by the frame of the key before: keys that go back would share one.
            if (i > 0 && channel.Items[i - 1].frameIndex > key.frameIndex)
            {
                return ($".Items[{i}].frameIndex",
                    $"is {key.frameIndex}, before the frame {channel.Items[i - 1].frameIndex} of the key before it");
            }
            if (key.rawValue?.Length > MaxValueLength)
            {
                return ($".Items[{i}].rawValue",
                    $"holds {key.rawValue.Length} characters, more than the {MaxValueLength} that a value may hold");
            }

            if (property is SimpleAnimationPropertyVector3 && !string.IsNullOrEmpty(key.rawValue)
                && key.rawValue.AsSpan().Count('|') != 2)
            {
                return ($".Items[{i}].rawValue", $"\"{Shortened(key.rawValue)}\" is not three values separated by \"|\"");
            }
        }

        return null;
    }

    private static string Shortened(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>
    /// The first place of each guid in a group, so that a load looks each one up once. A missing guid is one too.
    /// </summary>
    private sealed class GuidPlaces
    {
        private readonly Dictionary<string, int> _places = [];
        private int _unnamed = -1;

        public GuidPlaces(List<SimpleAnimationData> group)
        {
            for (var i = 0; i < group.Count; i++)
            {
                if (!TryFind(group[i].guid, out _))
                    Add(group[i].guid, i);
            }
        }

        public bool TryFind(string? guid, out int index)
        {
            if (guid is not null)
                return _places.TryGetValue(guid, out index);

            index = _unnamed;
            return index >= 0;
        }

        public void Add(string? guid, int index)
        {
            if (guid is null)
                _unnamed = index;
            else
                _places[guid] = index;
        }
    }
}
