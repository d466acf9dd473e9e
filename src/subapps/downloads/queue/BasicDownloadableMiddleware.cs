/*
 * Gates an entry by checking free space before the network, so a device that fails both gets the
 * storage error; null lets the entry go ahead.
 */
using static Lumwick.Orvu.SubAppSys.SubAppSuperDownloadException;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Refuses downloads on a device that is full or offline.</summary>
public sealed class BasicDownloadableMiddleware : DownloadableMiddleware
{
    public override Exception? Downloadable(IDownloadEntry entry)
    {
        if (!Sys.Info.HasFreeDiskSpace)
            return new SubAppSuperDownloadException(ErrorType.NoStorageSpaceLeft);

        return Sys.Info.IsOffline ? new SubAppSuperDownloadException(ErrorType.NetworkUnreachable) : null;
    }
}
