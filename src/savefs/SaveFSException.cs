namespace SaveFS;

/// <summary>The file system's own error. Whatever is wrong with the bytes of a container is reported as one.</summary>
public class SaveFSException(ExceptionType exceptionType, string? detail = null, Exception? innerException = null)
    : Exception($"[{exceptionType}]{detail ?? "The save file system could not complete the operation."}", innerException)
{
    public ExceptionType ExceptionType { get; } = exceptionType;
}
