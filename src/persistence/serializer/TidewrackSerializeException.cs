namespace Tidewrack;

/// <summary>A storage operation failed. The message names the save path; the inner exception is the cause.</summary>
public class TidewrackSerializeException(string message, Exception? innerException) : Exception(message, innerException)
{
    public TidewrackSerializeException(string message)
        : this(message, null)
    {
    }
}
