/*
 * Queues the packs that the store reports as installed, at creation and on each resume, and lets a
 * one-second timer run a transfer for the head of the queue, one after another.
 */
namespace Lumwick.Orvu.Product;

/// <summary>Moves the packs that the store has fetched by itself into place, one at a time.</summary>
public sealed class GoogleAssetDeliveryScript : SceneBehaviour
{
    private const float IntervalSeconds = 1f;

    private readonly Queue<string> _installed = [];
    private GoogleAssetDownloadInfo? _transfer;

    protected override void OnCreated()
    {
        CheckGADInstalled();
        UnsafeGlobalTimer.AddInterval(this, OnTimer, IntervalSeconds, false);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused)
            CheckGADInstalled();
    }

    protected override void OnDestroyed() => UnsafeGlobalTimer.RemoveAll(this);

    private void CheckGADInstalled()
    {
        foreach (var pack in GoogleAssetDelivery.AssetsInfo ?? [])
        {
            if (GoogleAssetDelivery.IsInstalled(pack.Id) && !_installed.Contains(pack.Id))
                _installed.Enqueue(pack.Id);
        }
    }

    private void OnTimer()
    {
        // The id is only peeked, so it stays queued during its transfer and a resume cannot add it
        // twice.
        if (!_installed.TryPeek(out var id))
            return;

        if (_transfer is null)
        {
            _transfer = GoogleAssetDelivery.StartDownload(id);
        }
        else if (!_transfer.IsUnderWay)
        {
            if (_transfer.Exception is { } failure)
                Log.Error($"CheckGADInstalled failed from id: {id}:\n{failure}");

            // A failed pack leaves the queue too, so it cannot block the next; a later resume can
            // queue it again.
            _installed.Dequeue();
            _transfer = null;
        }
    }
}
