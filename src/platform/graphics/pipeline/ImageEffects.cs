namespace Lumwick.Platform;

/// <summary>
/// A component on a camera's node that changes the camera's picture after the camera has drawn. Effects run in the order of the
/// node's components, each from the previous one's result; whatever the effect leaves in the destination goes on.
/// </summary>
public interface IImageEffect
{
    /// <param name="source">What the camera drew, or the previous effect's result.</param>
    /// <param name="destination">A texture of the same size, for this effect's result.</param>
    void ProcessImage(RenderTexture source, RenderTexture destination);
}

/// <summary>
/// Lets a camera with image effects draw into a texture of its own, and afterwards runs its effects and puts the result into the
/// camera's real target, within its viewport. It works for any pipeline, since it hangs on setting up the camera.
/// </summary>
internal sealed class ImageEffects
{
    private readonly List<RenderTexture> _idle = [];
    private readonly List<IImageEffect> _effects = [];
    private Pending? _pending;

    /// <summary>Takes over the camera's target when it has effects; true when it did.</summary>
    public bool Begin(Gpu gpu, Camera camera)
    {
        Finish(gpu);
        if (!camera.CanRender || !HasEffects(camera))
        {
            return false;
        }

        var descriptor = new RenderTextureDescriptor(
            camera.PixelWidth, camera.PixelHeight, DepthFormat: TextureFormat.Depth24Stencil8);
        var pending = new Pending(camera, camera.TargetTexture, camera.PixelRect, Take(descriptor), Take(descriptor));
        (_pending, gpu.CameraTarget) = (pending, pending.Drawn);
        return true;
    }

    /// <summary>Runs the effects of the camera that was begun last, if any.</summary>
    public void Finish(Gpu gpu)
    {
        if (_pending is not { } pending)
        {
            return;
        }

        _pending = null;
        var (source, destination) = (pending.Drawn, pending.Spare);
        using (var lease = ListPool<IImageEffect>.Rent(out var effects))
        {
            foreach (var effect in pending.Camera.Node.GetComponents(effects))
            {
                if (effect.IsAlive() && effect is not SceneBehaviour { Enabled: false } && Run(effect, source, destination))
                {
                    (source, destination) = (destination, source);
                }
            }
        }

        // A target that was destroyed meanwhile gets nothing, rather than the screen getting its picture.
        if (pending.Target is null || pending.Target.IsAlive())
        {
            gpu.CameraTarget = pending.Target;
            gpu.Present(source, pending.Viewport);
        }

        Return(pending.Drawn);
        Return(pending.Spare);
    }

    /// <summary>Leaves pending work to a nested rendering's own chain, and takes it back after.</summary>
    public Pending? Suspend()
    {
        var pending = _pending;
        _pending = null;
        return pending;
    }

    public void Resume(Pending? suspended) => _pending = suspended;

    /// <summary>A failing effect is logged and passes its source on unchanged.</summary>
    private static bool Run(IImageEffect effect, RenderTexture source, RenderTexture destination)
    {
        try
        {
            effect.ProcessImage(source, destination);
            return true;
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, effect as EngineObject);
            return false;
        }
    }

    private bool HasEffects(Camera camera)
    {
        _effects.Clear();
        camera.Node.GetComponents(_effects);
        foreach (var effect in _effects)
        {
            if (effect is not SceneBehaviour { Enabled: false })
            {
                _effects.Clear();
                return true;
            }
        }

        return false;
    }

    private RenderTexture Take(RenderTextureDescriptor descriptor)
    {
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var texture = _idle[i];
            if (texture.IsDestroyed)
            {
                _idle.RemoveAt(i);
            }
            else if (texture.Descriptor == descriptor)
            {
                _idle.RemoveAt(i);
                return texture;
            }
        }

        return new RenderTexture(descriptor) { Name = "Image effect", FilterMode = FilterMode.Bilinear };
    }

    private void Return(RenderTexture texture)
    {
        // A few are enough for effects on cameras of two or three sizes.
        const int kept = 4;
        _idle.Add(texture);
        if (_idle.Count > kept)
        {
            _idle[0].DestroyNow();
            _idle.RemoveAt(0);
        }
    }

    internal readonly record struct Pending(
        Camera Camera, RenderTexture? Target, Rect Viewport, RenderTexture Drawn, RenderTexture Spare);
}
