using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Installs the download service and its three kinds of checksum.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute()
    {
        SetDownloadStatistics(DownloadStatistics.Ins);
        SetDownloadProviderComplex(new DownloadProviderComplex());
        SetDownloadProviderSimple(new DownloadProviderSimple());
        SetDownloadProviderQueue(new DownloadProviderQueue());
        SetDownloadManager(new DownloadManager());

        ChecksumVerifierFactory.Register("md5", static () => new ChecksumVerifierMD5());
        ChecksumVerifierFactory.Register("sha1", static () => new ChecksumVerifierSHA1());
        ChecksumVerifierFactory.Register("crc32", static () => new ChecksumVerifierCRC32());
    }
}
