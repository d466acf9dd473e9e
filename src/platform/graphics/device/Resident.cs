namespace Lumwick.Platform;

/// <summary>An object's twin on the device. It lapses with its device, so that objects can outlive one.</summary>
internal struct Resident<T>(T resource)
    where T : class, IDisposable
{
    private readonly IGraphicsDevice _device = Graphics.Device;

    public readonly T? Current => _device == Graphics.Device ? resource : null;

    public void Release()
    {
        Current?.Dispose();
        this = default;
    }
}
