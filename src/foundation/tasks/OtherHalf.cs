namespace Lumwick.Zorv;

/// <summary>
/// The error of the half of a synchronous-or-asynchronous contract that an implementation does not serve. Its flag says
/// which half to call; the message names that one.
/// </summary>
public static class OtherHalf
{
    public static NotSupportedException Call(object implementation, string method) =>
        new($"{implementation.GetType().Name} does not serve this call: call {method}, as its flag says.");
}
