namespace DropWater;

/// <summary>How the water is shown.</summary>
public enum WaterMode
{
    /// <summary>Drops drawn into a texture and shown through a refracting quad over the background.</summary>
    Refracting = 0,
}

/// <summary>Which movements of a drop's body are locked.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezeRotation = 4,
}

/// <summary>The settings of one stream of drops.</summary>
public sealed class WaterSetting
{
    public WaterMode mode = WaterMode.Refracting;
    public bool playOnAwake = true;

    /// <summary>Seconds between two drops.</summary>
    public float intervalTime = 0.05f;

    /// <summary>Number of drops in the stream.</summary>
    public int particleCount = 200;
    public WaterParticle particle = new();
    public Refracting refracting = new();

    /// <summary>The tint as start colour, the fresnel colour as end colour.</summary>
    public ITrailRenderer GetColor() => new(refracting.tintColor, refracting.fresnelColor);
}

/// <summary>What every drop of a stream is like.</summary>
public sealed class WaterParticle
{
    /// <summary>The layer of the drops, by its number.</summary>
    [LayerInList("layers")] public string layerStr = "0";

    /// <summary>Seconds a launched drop lives; 0 or less: until it is launched again.</summary>
    public float lifeTime;
    public float localScale = 1;
    public float speed;
    public Trail trail = new();
    public Physics physics = new();
}

/// <summary>The trail behind a drop; a negative start size switches it off.</summary>
public sealed class Trail
{
    public float startSize = 0.8f;
    public float endSize = 1.5f;
    public float lifeTime = 0.574f;
}

/// <summary>The body and collider of a drop.</summary>
public sealed class Physics
{
    public PhysicsMaterial2D? physicMat;
    public float colliderSize = 1.5f;
    public float linearDrag;
    public float angularDrag;
    public float gravityScale = 1;
    public RigidbodyConstraints2D constraints = RigidbodyConstraints2D.FreezeRotation;
}

/// <summary>The look of the refracting water.</summary>
public sealed class Refracting
{
    public Color tintColor = Color.White;
    public Color fresnelColor = Color.White;
    public float intensity;
    public float cutAlpha = 0.5f;
}

/// <summary>The two colours of a drop: its sprite and trail start, and its trail end.</summary>
public record struct ITrailRenderer(Color startColor, Color endColor);

/// <summary>An event of the water kit, without data.</summary>
public sealed class Event;

/// <summary>Offers the names of a list for a field in the editing tool; the list starts empty, whatever is named.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerInList : Attribute
{
    public LayerInList(string list) => _ = list;

    public List<string> List { get; } = [];
}
