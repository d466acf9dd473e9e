namespace JQV.Impl.Files;

/// <summary>Starts <see cref="FiDi"/>.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute() => FiDi.SetInstance(new FileDirectoryProvider());
}
