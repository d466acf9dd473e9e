namespace Tarnel.Rendering;

/// <summary>
/// The picture of one full-screen draw of a post effect, kept in a texture of its own across frames and vouched for with the
/// stamp of that draw, so that it is drawn again only when what the draw reads has changed. While the draw reads something
/// that no stamp can tell, the effect draws into the chain's target as it would without this.
/// </summary>
internal sealed class KeptPicture(string name)
{
    private readonly KeptTexture _kept = new();

    /// <summary>
    /// Where the picture of the draw stands: given how it is sampled, the kept texture, drawn again only when the draw would
    /// come out otherwise; or, without that or while the draw can't be vouched for, the destination, drawn into.
    /// </summary>
    public RenderTargetId Draw(
        ISulvekGraphics graphics, Material material, int pass, RenderTargetId destination, FilterMode? sampled,
        RenderTextureDescriptor descriptor)
    {
        var (width, height) = (descriptor.Width, descriptor.Height);
        if (sampled is null || !Stamped(graphics, material, pass, width, height))
        {
            // Drawn for an effect listed again, what is kept may be what this draw reads, so it stays.
            if (sampled is not null)
            {
                GiveBack();
            }

            ImageProcessor.BindWriteOnly(graphics, destination, width, height);
            graphics.DrawFullScreen(material, pass);
            return destination;
        }

        var kept = _kept.Take(descriptor, name, sampled.Value);
        var target = new RenderTargetId(kept);
        if (!_kept.IsCurrent)
        {
            ImageProcessor.BindWriteOnly(graphics, target, width, height);
            graphics.DrawFullScreen(material, pass);
            graphics.Vouch(target, _kept.Stamp);
        }

        return target;
    }

    /// <summary>Writes the draw into the stamp; false when it can't be vouched for.</summary>
    private bool Stamped(ISulvekGraphics graphics, Material material, int pass, int width, int height)
    {
        var stamp = _kept.Stamp;
        stamp.Clear();
        stamp.Add((width, height));
        graphics.BeginStamp(stamp);
        graphics.DrawFullScreen(material, pass);
        graphics.EndStamp();
        return !stamp.IsUncertain;
    }

    /// <summary>Gives the kept texture back to the pool of temporary textures, and lets go of what its stamp names.</summary>
    public void GiveBack() => _kept.GiveBack();
}
