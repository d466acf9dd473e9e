namespace JQV;

public static partial class Cast
{
    /// <summary>The pending or finished reply to a query.</summary>
    public sealed class Answer : IYieldableAndAwaitable
    {
        public Answer()
        {
        }

        public Answer(AnswerResult? result) => SetResult(result);

        public event Action? Complete;

        public bool IsDone { get; private set; }

        public AnswerResult? RawResult { get; private set; }

        public bool Success => RawResult?.Success ?? false;

        public LWJsonObject? Result => RawResult?.Data;

        public Exception? Exception => RawResult?.Exception;

        /// <summary>Finishes the answer. The first result wins.</summary>
        public void SetResult(AnswerResult? result)
        {
            if (IsDone)
                return;

            RawResult = result;
            IsDone = true;
            Complete?.Invoke();
        }
    }

    /// <summary>The content of a reply. Data of any kind is carried as JSON.</summary>
    public sealed class AnswerResult(bool success, object? data, Exception? exception = null)
    {
        public bool Success { get; } = success;

        public LWJsonObject? Data { get; } = data as LWJsonObject ?? LWJson.Deserialize(LWJson.Serialize(data));

        public Exception? Exception { get; } = exception;
    }
}
