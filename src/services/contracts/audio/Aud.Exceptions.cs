namespace JQV;

public static partial class Aud
{
    /// <summary>Why a sound did not play. Handles carry it; it is not thrown.</summary>
    public class AudioException(string? message = null) : Exception(message);

    /// <summary>The play policy refused the sound.</summary>
    public sealed class AudioNotAbleToPlayException(string? message = null) : AudioException(message);

    /// <summary>The loader has no clip for the key.</summary>
    public sealed class AudioNotFoundException(string key, string? message = null)
        : AudioException(message is null ? $"[{key}]" : $"[{key}] {message}")
    {
        public string Key { get; } = key;
    }
}
