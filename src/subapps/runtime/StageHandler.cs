namespace Lumwick.Orvu.SubAppSys;

/// <summary>Reacts at once to one stage of a sub-app's life.</summary>
public abstract class StageHandler(SubAppStageValue stage) : ISubAppStageHandler
{
    public SubAppStageValue Stage => stage;

    public bool IsAsync => false;

    public abstract void Handle(SubApp subApp);

    public Task HandleAsync(SubApp subApp) => throw OtherHalf.Call(this, nameof(Handle));
}

/// <summary>Reacts to one stage of a sub-app's life with a task.</summary>
public abstract class AsyncStageHandler(SubAppStageValue stage) : ISubAppStageHandler
{
    public SubAppStageValue Stage => stage;

    public bool IsAsync => true;

    public void Handle(SubApp subApp) => throw OtherHalf.Call(this, nameof(HandleAsync));

    public abstract Task HandleAsync(SubApp subApp);
}
