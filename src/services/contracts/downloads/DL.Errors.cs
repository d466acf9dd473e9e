namespace JQV;

public static partial class DL
{
    /// <summary>The numbers are logged and compared; they must not change.</summary>
    public enum ErrorType
    {
        Cancelled = 0,
        Timeout = 1,

        /// <summary>The server answered with an error status.</summary>
        HttpError = 2,

        NetworkError = 3,
        StorageIOError = 4,
        ChecksumMismatch = 5,
        InternalError = 6,

        /// <summary>The server cannot serve what the options ask for.</summary>
        OptionNotSupported = 7,

        /// <summary>There is nothing to download.</summary>
        DataEmpty = 8,

        TrafficLimitReached = 9,

        /// <summary>Fewer bytes arrived than were announced.</summary>
        ContentIncomplete = 10,

        /// <summary>An archive unpacked to the wrong number of files.</summary>
        FileNumberMismatch = 11,

        /// <summary>The state of a download contradicts itself.</summary>
        Confused = 12,

        TooSlow = 13,
    }

    /// <summary>Why a download failed. Its message starts with the error type in brackets.</summary>
    public class DownloadErrorException(ErrorType errType, string? message, Exception? innerException = null)
        : Exception($"[{errType}] {message}", innerException)
    {
        public ErrorType ErrorType { get; } = errType;
    }
}
