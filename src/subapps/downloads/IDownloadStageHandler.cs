namespace Lumwick.Orvu.SubAppSys;

/// <summary>The points in a download at which handlers run.</summary>
public enum SubAppSuperDownloadStage
{
    OnStart,
    OnProgress,
    OnDone,
}

/// <summary>Runs at one stage of every download, and fails the entry by returning an error.</summary>
public interface IDownloadStageHandler
{
    SubAppSuperDownloadStage Stage { get; }

    Exception? OnStage(IDownloadEntry entry);
}

/// <summary>A stage handler made of a function.</summary>
public sealed class ActionStageHandler(SubAppSuperDownloadStage stage, Func<IDownloadEntry, Exception?>? function)
    : IDownloadStageHandler
{
    public SubAppSuperDownloadStage Stage => stage;

    public Exception? OnStage(IDownloadEntry entry) => function?.Invoke(entry);
}
