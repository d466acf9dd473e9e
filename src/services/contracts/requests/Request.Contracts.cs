using TextMap = System.Collections.Generic.Dictionary<string, string>;

namespace JQV;

public static partial class Request
{
    /// <summary>The reply to a request. It completes exactly once, and that of plain HTTP on a worker.</summary>
    public interface IResponse<out T> : IYieldableAndAwaitable
    {
        /// <summary>The HTTP status, the server's own status (0 for success), or a code from 990 up for no answer.</summary>
        int Code { get; }

        /// <summary>The server's status as it wrote it, when a failure supplied one.</summary>
        string? CodeString { get; }

        T? Result { get; }

        Exception? Exception { get; }

        /// <summary>Completes the reply as cancelled. The transfer goes on and its outcome is ignored.</summary>
        void Cancel();
    }

    /// <summary>Plain HTTP with a text reply.</summary>
    public interface IHttpRequestManager
    {
        Task<IResponse<string>> PostAsync(
            string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, CancellationToken token);

        Task<IResponse<string>> GetAsync(
            string url, TextMap? queryString, TextMap? header, float timeout, CancellationToken token);

        IResponse<string> Post(string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout);

        IResponse<string> Get(string url, TextMap? queryString, TextMap? header, float timeout);
    }

    /// <summary>Requests to the maker's servers. The forms without a retry count use the manager's own.</summary>
    public interface ILWServerRequestManager
    {
        IResponse<LWJsonObject> Post(string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout);

        IResponse<LWJsonObject> Get(string url, TextMap? queryString, TextMap? header, float timeout);

        IResponse<LWJsonObject> Get1(string url, object? getParams, TextMap? header, float timeout);

        Task<IResponse<LWJsonObject>> PostAsync(
            string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, CancellationToken token);

        Task<IResponse<LWJsonObject>> Get1Async(
            string url, object? getParams, TextMap? header, float timeout, CancellationToken token);

        IResponse<LWJsonObject> Post(
            string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, int retryTimes);

        IResponse<LWJsonObject> Get(string url, TextMap? queryString, TextMap? header, float timeout, int retryTimes);

        IResponse<LWJsonObject> Get1(string url, object? getParams, TextMap? header, float timeout, int retryTimes);

        Task<IResponse<LWJsonObject>> PostAsync(
            string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, int retryTimes,
            CancellationToken token);

        Task<IResponse<LWJsonObject>> GetAsync(
            string url, TextMap? queryString, TextMap? header, float timeout, int retryTimes, CancellationToken token);

        Task<IResponse<LWJsonObject>> Get1Async(
            string url, object? getParams, TextMap? header, float timeout, int retryTimes, CancellationToken token);
    }

    /// <summary>Calls the host's routes.</summary>
    public interface IOpenProtocolRequestManager
    {
        (bool Success, LWJsonObject? Data) Invoke(string protocol, object? keyValueObject);
    }
}
