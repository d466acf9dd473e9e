/*
 * Pairs the content of a POST with its encoding, through factory methods that keep the two
 * matched.
 */
namespace JQV;

public static partial class Request
{
    /// <summary>The content of a POST, and how it is encoded.</summary>
    public sealed class RequestBody
    {
        /// <summary>
        /// Private, so that each type comes with one kind of content: a string for Json and Raw, a
        /// dictionary for FormUrlEncode, bytes for Binary.
        /// </summary>
        private RequestBody(BodyType type, object? content)
        {
            Type = type;
            Content = content;
        }

        /// <summary>How the content is encoded.</summary>
        public enum BodyType
        {
            Json,
            FormUrlEncode,
            Raw,
            Binary,
        }

        public BodyType Type { get; }

        public object? Content { get; }

        public static RequestBody JsonString(string json) => new(BodyType.Json, json);

        /// <summary>
        /// Serialized at once, so later changes to the data do not reach the body.
        /// </summary>
        public static RequestBody Json(object? data, LWJsonOptions? options = null) =>
            JsonString(LWJson.Serialize(data, options));

        public static RequestBody FormUrlEncode(Dictionary<string, string> data) => new(BodyType.FormUrlEncode, data);

        public static RequestBody Raw(string data) => new(BodyType.Raw, data);

        public static RequestBody Binary(byte[] bytes) => new(BodyType.Binary, bytes);
    }
}
