namespace Lumwick.Orvu.Product;

/// <summary>Why a request to the maker's servers failed.</summary>
public sealed class LWServerRequestFailInfo(int status, string? info, string? statusString = null)
{
    public const int BadRequest = 400;
    public const int TimedOut = 990;
    public const int Cancelled = 991;

    /// <summary>The host did not take the request, or the answer had no known shape.</summary>
    public const int Unusable = 999;

    /// <summary>One of the constants, or the server's own status.</summary>
    public int status = status;

    public string? info = info;

    /// <summary>The server's result code as it wrote it, if it sent one.</summary>
    public string? statusString = statusString;
}
