namespace Lumwick.Platform;

/// <summary>The pool of render textures that command lists request by property id.</summary>
internal sealed class TemporaryTextures
{
    private const int IdleFramesKept = 16;

    private readonly Dictionary<int, RenderTexture> _held = [];
    private readonly List<(RenderTexture Texture, int ReleasedInFrame)> _idle = [];
    private int _frame;

    public RenderTexture? Find(PropertyId id) => _held.GetValueOrDefault(id);

    public void Request(PropertyId id, RenderTextureDescriptor descriptor, FilterMode filter)
    {
        Release(id);
        var texture = TakeIdle(descriptor) ?? new RenderTexture(descriptor);
        (texture.Name, texture.FilterMode) = (id.Name, filter);
        _held[id] = texture;
        Shader.Globals.SetTexture(id, texture);
    }

    public void Release(PropertyId id)
    {
        if (!_held.Remove(id, out var texture))
        {
            return;
        }

        _idle.Add((texture, _frame));
        if (Shader.Globals.GetTexture(id) == texture)
        {
            Shader.Globals.Remove(id);
        }
    }

    /// <summary>A texture from the pool, held by the caller until it gives it back.</summary>
    public RenderTexture Take(RenderTextureDescriptor descriptor) => TakeIdle(descriptor) ?? new RenderTexture(descriptor);

    /// <summary>Takes a texture back into the pool; one that is in the pool already or held by an id is left alone.</summary>
    public void Give(RenderTexture texture)
    {
        if (texture.IsDestroyed || _held.ContainsValue(texture) || IsIdle(texture))
        {
            return;
        }

        _idle.Add((texture, _frame));
    }

    public void EndFrame()
    {
        foreach (var id in _held.Keys)
        {
            Release(id);
        }

        _frame++;
        while (_idle is [var oldest, ..] && _frame - oldest.ReleasedInFrame > IdleFramesKept)
        {
            _idle.RemoveAt(0);
            oldest.Texture.DestroyNow();
        }
    }

    // A loop rather than a lambda, so that giving a texture back every frame allocates nothing.
    private bool IsIdle(RenderTexture texture)
    {
        foreach (var (idle, _) in _idle)
        {
            if (idle == texture)
            {
                return true;
            }
        }

        return false;
    }

    private RenderTexture? TakeIdle(RenderTextureDescriptor descriptor)
    {
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var texture = _idle[i].Texture;
            if (texture.Descriptor == descriptor && !texture.IsDestroyed)
            {
                _idle.RemoveAt(i);
                texture.AbandonResolve();
                return texture;
            }
        }

        return null;
    }
}
