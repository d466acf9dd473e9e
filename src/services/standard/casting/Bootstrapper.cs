/*
 * Hands Cast the factory through which it can create Caster instances.
 */
namespace JQV.Impl.Casting;

/// <summary>Starts <see cref="Cast"/>.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute() => Cast.SetCasterFactory(new CasterFactory());
}
