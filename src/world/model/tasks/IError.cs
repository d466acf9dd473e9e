namespace Lumwick.Orvu.SimWorld;

/// <summary>Why an operation failed. Its text form describes it.</summary>
public interface IError;

/// <summary>An error that is only a message.</summary>
public readonly struct StringError(string? message) : IError
{
    public StringError(object? value)
        : this(value?.ToString())
    {
    }

    public static implicit operator StringError(string? message) => new(message);

    public override string ToString() => message ?? "";
}

/// <summary>An error that was thrown.</summary>
public readonly struct ExceptionError(Exception? exception) : IError
{
    public static implicit operator ExceptionError(Exception? exception) => new(exception);

    public override string ToString() => exception?.ToString() ?? "";
}
