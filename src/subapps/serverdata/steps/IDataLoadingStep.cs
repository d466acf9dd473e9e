namespace Lumwick.Orvu.SubAppSys;

/// <summary>One link of the chain that fetches the server's list. A step that has failed can be run again.</summary>
public interface IDataLoadingStep
{
    /// <summary>What the next step receives.</summary>
    object? SuccessStateObject { get; }

    /// <returns>Whether the step completed.</returns>
    Task<bool> Run(object? lastStepStateObject, Log.ILogger logger, CancellationToken token);
}
