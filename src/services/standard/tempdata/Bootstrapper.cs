/*
 * Executing it gives TempData a new, empty store as its provider.
 */
namespace JQV.Impl.TemporaryData;

/// <summary>Starts <see cref="TempData"/>.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute() => TempData.SetInstance(new TempDataProvider());
}
