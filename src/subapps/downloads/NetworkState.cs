/*
 * Treats the Disconnected reading as offline and any other as online.
 */
namespace Lumwick.Orvu.SubAppSys;

internal static class NetworkState
{
    extension(Sys.IInfo info)
    {
        public bool IsOffline => info.NetworkInfo == Sys.NetworkInfoValue.Disconnected;
    }
}
