/*
 * Opens the loading chain by asking the content server for the list and keeping the reply, even a
 * null one, as the state that the next step receives.
 */
namespace Lumwick.Orvu.SubAppSys;

/// <summary>Fetches the list of sub-apps, which lacks their segments.</summary>
public sealed class DataLoadingStep1GetDataList : IDataLoadingStep
{
    public object? SuccessStateObject { get; private set; }

    public async Task<bool> Run(object? lastStepStateObject, Log.ILogger logger, CancellationToken token)
    {
        SuccessStateObject = await ContentServerRequests.GetList(token);
        // A null reply is logged and ends in false, not in an exception, so the caller has to
        // check the returned value.
        if (SuccessStateObject is null)
            logger.Exception(ContentServerRequests.Unreadable<BundleSubAppResponseData>());

        return SuccessStateObject is not null;
    }
}
