namespace Lumwick.Orvu.SubAppSys;

/// <summary>Listens, for the app, to the <see cref="MessageNames"/> of a starting sub-app.</summary>
public interface ISubAppCastingHandler
{
    void AddListeners(Cast.ICaster caster);
}
