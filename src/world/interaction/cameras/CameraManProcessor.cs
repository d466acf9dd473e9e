/*
 * Keeps a table from tag to camera, so that code can ask for a camera without holding a reference
 * to it. A RegisterCamera enters its node's camera through Setup, on creation or when called
 * later, and withdraws the same pair when it is destroyed. A tag names one camera at a time, and a
 * second claim on it throws.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Knows the world's cameras by tag.</summary>
public class CameraManProcessor : SingletonProcessor<CameraManProcessor>
{
    private readonly Dictionary<string, Camera> _cameras = [];

    public void Register(string tag, Camera? cam)
    {
        if (!cam.IsAlive())
            throw new ArgumentNullException(nameof(cam));

        if (!_cameras.TryAdd(tag, cam))
            throw new ArgumentException($"tag: {tag} already exists");
    }

    /// <summary>Leaves alone a tag that belongs to another camera.</summary>
    public void Unregister(string tag, Camera? cam)
    {
        if (!_cameras.TryGetValue(tag, out var registered))
            return;

        if (registered == cam)
            _cameras.Remove(tag);
        else
            SimWorldMan.Logger.Error(cam, $"tag:{tag}和cam和已注册的信息不匹配");
    }

    public Camera? GetCamera(string? tag, bool useMainCamIfNull = true)
    {
        // An entry whose camera has died counts as missing, so it too falls back to the main
        // camera.
        var registered = string.IsNullOrEmpty(tag) ? null : _cameras.GetValueOrDefault(tag).IfAlive();
        return registered ?? (useMainCamIfNull ? Camera.Main : null);
    }
}

/// <summary>Registers its node's camera with the <see cref="CameraManProcessor"/> until it is destroyed.</summary>
public class RegisterCamera : SceneBehaviour
{
    public string cameraTag = "";
    public bool setupOnAwake;

    private (string Tag, Camera? Camera)? _registration;

    public void Setup(string tag)
    {
        if (_registration is not null)
            throw new InvalidOperationException("已经设置过了");

        var camera = GetComponent<Camera>();
        CameraManProcessor.Instance.Register(tag, camera);
        // Noted only once Register has succeeded: after a refused tag there is nothing to
        // withdraw, and Setup may be tried again.
        _registration = (tag, camera);
    }

    protected override void OnCreated()
    {
        if (setupOnAwake)
            Setup(cameraTag);
    }

    protected override void OnDestroyed()
    {
        if (_registration is var (tag, camera))
            CameraManProcessor.InstanceMaybe?.Unregister(tag, camera);

        _registration = null;
    }
}
