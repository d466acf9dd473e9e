namespace Lumwick.Orvu.Kits;

/// <summary>The failure of a load, as a loader keeps it in <see cref="LoaderBase.Exception"/>.</summary>
public sealed class LoaderException : Exception
{
    private const string WrappedMessage = "加载遇到异常";

    public LoaderException(string message)
        : base(message)
    {
    }

    public LoaderException(Exception innerException)
        : base(WrappedMessage, innerException)
    {
    }

    /// <summary>The wrapped failure's message, when there is one.</summary>
    public override string Message => InnerException?.Message is { } inner ? inner : base.Message;
}
