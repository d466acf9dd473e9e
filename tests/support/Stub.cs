using System.Reflection;

namespace Lumwick.Testing;

/// <summary>Implements a wide interface from a few members. All others do nothing and give their type's default.</summary>
public class Stub : DispatchProxy
{
    private object _members = new();

    /// <param name="members">An anonymous record: a value for a property, a delegate for a method or an indexer.</param>
    public static T Of<T>(object? members = null)
        where T : class
    {
        var proxy = Create<T, Stub>();
        ((Stub)(object)proxy)._members = members ?? new();
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var type = _members.GetType();
        var member = type.GetProperty(targetMethod!.Name) ?? type.GetProperty(targetMethod.Name.Replace("get_", ""));
        try
        {
            return member?.GetValue(_members) switch
            {
                Delegate method => method.DynamicInvoke(args),
                { } value => value,
                null when targetMethod.ReturnType == typeof(void) => null,
                null => Array.CreateInstance(targetMethod.ReturnType, 1).GetValue(0),
            };
        }
        catch (TargetInvocationException wrapped)
        {
            throw wrapped.InnerException!;
        }
    }
}
