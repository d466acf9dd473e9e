namespace Lumwick.Orvu.Product;

/// <summary>A failure that only a transfer from the store can have.</summary>
public sealed class GADErrorException(GADErrorException.ErrorType errorType, string message) : Exception(message)
{
    public enum ErrorType
    {
        WaitForWifi = 0,
        Other = 1024,
    }

    public ErrorType ErrorTypeValue { get; } = errorType;
}
