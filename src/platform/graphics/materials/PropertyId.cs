namespace Lumwick.Platform;

/// <summary>A shader property's name as a number. Numbers count up from 0 in the order in which names are first used.</summary>
public readonly record struct PropertyId(int Value)
{
    /// <summary>Added to a texture's name, gives the vector that holds its scale in xy and its offset in zw.</summary>
    public const string TilingSuffix = "_ST";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ids = [];
    private static readonly List<string> Names = [];
    private static readonly Dictionary<int, PropertyId> Tilings = [];

    public static PropertyId MainTexture { get; } = "_MainTex";

    public static PropertyId Color { get; } = "_Color";

    public string Name
    {
        get
        {
            lock (Gate)
            {
                return (uint)Value < Names.Count ? Names[Value] : $"#{Value}";
            }
        }
    }

    /// <summary>The id of this texture's scale and offset.</summary>
    public PropertyId Tiling
    {
        get
        {
            lock (Gate)
            {
                return Tilings.TryGetValue(Value, out var tiling) ? tiling : Tilings[Value] = Of(Name + TilingSuffix);
            }
        }
    }

    public static PropertyId Of(string name)
    {
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                Ids[name] = id = Names.Count;
                Names.Add(name);
            }

            return new PropertyId(id);
        }
    }

    public static implicit operator PropertyId(string name) => Of(name);

    public static implicit operator PropertyId(int value) => new(value);

    public static implicit operator int(PropertyId id) => id.Value;

    public override string ToString() => Name;
}
