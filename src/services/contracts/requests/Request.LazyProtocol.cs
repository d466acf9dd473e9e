namespace JQV;

public static partial class Request
{
    /// <summary>A route whose answer, also a failure, is reused for a while.</summary>
    public sealed class LazyProtocol(string protocol, float refreshTimeout)
    {
        private (bool Success, LWJsonObject? Data) _lastAnswer;
        private DateTimeOffset? _lastTime;

        /// <summary>For how many seconds an answer is reused; never, when negative.</summary>
        public float RefreshTimeout { get; set; } = refreshTimeout;

        public (bool Success, LWJsonObject? Data) GetValue(object? data = null)
        {
            var age = (Time.Clock.GetUtcNow() - _lastTime)?.TotalSeconds;
            if (age >= 0 && age <= RefreshTimeout)
                return _lastAnswer;

            _lastAnswer = OpenProtocol(protocol, data);
            _lastTime = Time.Clock.GetUtcNow();
            return _lastAnswer;
        }
    }
}
