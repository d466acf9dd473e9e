using Polly;

namespace Lumwick.Orvu.CocosApplets;

internal static class RetryPipelines
{
    /// <summary>Runs an operation with its retries, every one of which resumes on the main thread.</summary>
    public static async Task<T> RunAsync<T>(
        this ResiliencePipeline pipeline, string? operationKey, Func<Task<T>> attempt, CancellationToken token)
    {
        var context = ResilienceContextPool.Shared.Get(operationKey, continueOnCapturedContext: true, token);
        try
        {
            return await pipeline.ExecuteAsync(_ => new ValueTask<T>(attempt()), context);
        }
        finally
        {
            ResilienceContextPool.Shared.Return(context);
        }
    }
}
