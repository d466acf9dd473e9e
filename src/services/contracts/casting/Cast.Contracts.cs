namespace JQV;

public static partial class Cast
{
    /// <summary>A channel with listeners and at most one query processor for each key. An enum key stands for its name.</summary>
    public interface ICaster
    {
        void Add(string key, Action listener);

        void Add(Enum key, Action listener);

        void Add(string key, Action<object?> listener);

        void Add(Enum key, Action<object?> listener);

        void Remove(string key, Action listener);

        void Remove(Enum key, Action listener);

        void Remove(string key, Action<object?> listener);

        void Remove(Enum key, Action<object?> listener);

        /// <summary>Drops every listener of the key.</summary>
        void Remove(string key);

        /// <summary>Calls the key's listeners, and tells whether it has any afterwards.</summary>
        bool Send(string key, object? data = null);

        bool Send(Enum key, object? data = null);

        Answer Query(string key, object? data = null);

        Answer Query(Enum key, object? data = null);

        Task<Answer> QueryAsync(string key, CancellationToken token, object? data = null);

        Task<Answer> QueryAsync(Enum key, CancellationToken token, object? data = null);

        void QueryCallback(string key, Action<Answer> callback, object? data = null);

        void QueryCallback(Enum key, Action<Answer> callback, object? data = null);

        void AddQueryProcessor(string key, IQueryProcessor processor);

        void AddQueryProcessor(Enum key, IQueryProcessor processor);

        void RemoveQueryProcessor(string key);

        void RemoveQueryProcessor(Enum key);

        /// <summary>Drops every listener and every query processor.</summary>
        void Purge();
    }

    /// <summary>Makes the casters that the facade hands out.</summary>
    public interface ICasterFactory
    {
        ICaster CreateInstance();
    }

    /// <summary>Answers the queries of one key.</summary>
    public interface IQueryProcessor
    {
        /// <summary>An asynchronous processor serves QueryAsync and QueryCallback; a synchronous one serves Query.</summary>
        bool IsAsync { get; }

        Answer Process(LWJsonObject? data, CancellationToken token);
    }
}
