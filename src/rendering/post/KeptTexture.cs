namespace Tarnel.Rendering;

/// <summary>
/// A texture from the pool of temporaries that a post effect keeps across frames beside the stamp of the draws that make it:
/// taken from the pool again when it must have another size or format, which forgets what it held, and given back when the
/// effect stops running.
/// </summary>
internal sealed class KeptTexture
{
    private RenderTexture? _texture;

    /// <summary>The draws whose pixels the texture is to hold, written down anew each frame.</summary>
    public DrawStamp Stamp { get; } = new();

    /// <summary>The kept texture with that descriptor, name and filtering.</summary>
    public RenderTexture Take(RenderTextureDescriptor descriptor, string name, FilterMode filter)
    {
        if (_texture.IfAlive() is not { } kept || kept.Descriptor != descriptor)
        {
            RenderTexture.ReleaseTemporary(_texture.IfAlive());
            kept = _texture = RenderTexture.GetTemporary(descriptor);
        }

        (kept.Name, kept.FilterMode) = (name, filter);
        return kept;
    }

    /// <summary>Whether the texture taken last is vouched to hold what the draws of <see cref="Stamp"/> give.</summary>
    public bool IsCurrent => _texture.IfAlive() is { Voucher: { } voucher } && voucher.Matches(Stamp);

    /// <summary>Gives the texture back to the pool, and lets go of what the stamp names.</summary>
    public void GiveBack()
    {
        RenderTexture.ReleaseTemporary(_texture.IfAlive());
        _texture = null;
        Stamp.Clear();
    }
}
