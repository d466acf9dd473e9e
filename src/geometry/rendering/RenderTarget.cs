namespace Tarnel.Rendering;

/// <summary>
/// A target to draw into or read from that remembers the shader property id it was made from: -1 for the camera target,
/// -2 when it was made from an identifier or a texture.
/// </summary>
public readonly struct RenderTarget : IEquatable<RenderTarget>
{
    private const int CameraTargetId = -1;
    private const int UnknownId = -2;

    private readonly int m_ID;
    private readonly RenderTargetId m_RTID;

    public RenderTarget(string name)
        : this(PropertyId.Of(name))
    {
    }

    public RenderTarget(int propertyId)
        : this(new PropertyId(propertyId))
    {
    }

    public RenderTarget(PropertyId propertyId) => (m_ID, m_RTID) = (propertyId.Value, new RenderTargetId(propertyId));

    public RenderTarget(RenderTargetId identifier) => (m_ID, m_RTID) = (UnknownId, identifier);

    public RenderTarget(Texture? texture) => (m_ID, m_RTID) = (UnknownId, new RenderTargetId(texture));

    private RenderTarget(int id, RenderTargetId identifier) => (m_ID, m_RTID) = (id, identifier);

    public static RenderTarget CameraTarget { get; } = new(CameraTargetId, BuiltinRenderTexture.CameraTarget);

    public static RenderTarget None { get; } = new(UnknownId, BuiltinRenderTexture.None);

    public static implicit operator RenderTarget(string name) => new(name);

    public static implicit operator RenderTarget(int propertyId) => new(propertyId);

    public static implicit operator RenderTarget(PropertyId propertyId) => new(propertyId);

    public static implicit operator RenderTarget(RenderTargetId identifier) => new(identifier);

    public static implicit operator RenderTarget(Texture? texture) => new(texture);

    public static implicit operator RenderTargetId(RenderTarget target) => target.m_RTID;

    public static implicit operator int(RenderTarget target) => target.m_ID;

    /// <summary>The property id, for requesting and releasing the temporary texture of a target made from one.</summary>
    public static implicit operator PropertyId(RenderTarget target) => new(target.m_ID);

    public static bool operator ==(RenderTarget left, RenderTarget right) => left.Equals(right);

    public static bool operator !=(RenderTarget left, RenderTarget right) => !left.Equals(right);

    /// <summary>By property id where both know theirs, else by identifier.</summary>
    public bool Equals(RenderTarget other) =>
        m_ID != UnknownId && other.m_ID != UnknownId ? m_ID == other.m_ID : m_RTID == other.m_RTID;

    public override bool Equals(object? obj) => obj is RenderTarget other && Equals(other);

    public override int GetHashCode() => m_RTID.GetHashCode();

    public override string ToString() => m_RTID.ToString();
}

/// <summary>A pair of targets that take turns: one is read while the other is written.</summary>
public struct SwappableRenderTarget(RenderTarget readBuffer, RenderTarget writeBuffer)
{
    private readonly RenderTarget m_RT0 = readBuffer;
    private readonly RenderTarget m_RT1 = writeBuffer;
    private int m_ReadIndex;

    public readonly RenderTarget ReadBuffer => m_ReadIndex == 0 ? m_RT0 : m_RT1;

    public readonly RenderTarget WriteBuffer => m_ReadIndex == 0 ? m_RT1 : m_RT0;

    public void Swap() => m_ReadIndex = 1 - m_ReadIndex;
}
