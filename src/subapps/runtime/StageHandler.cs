namespace Lumwick.Orvu.SubAppSys;

/// <summary>Reacts at once to one stage of a sub-app's life.</summary>
public abstract class StageHandler(SubAppStageValue stage) : ISubAppStageHandler
{
    public SubAppStageValue Stage => stage;

    public bool IsAsync => false;

    public abstract void Handle(SubApp subApp);

    public Task HandleAsync(SubApp subApp) => throw new NotSupportedException();
}
