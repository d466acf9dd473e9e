using System.Reflection;

namespace ScriptRuntime;

/// <summary>A loaded code domain, whichever engine loaded it.</summary>
public interface IDomainShell : IDestroyable
{
    /// <summary>The simple name of the assembly.</summary>
    string FullName { get; }

    /// <summary>The loaded assembly.</summary>
    object Raw { get; }

    /// <summary>Gives null for an unknown type, and for a constructor that fails, which is logged.</summary>
    IObjectShell? CreateInstance(string fullName);

    /// <inheritdoc cref="CreateInstance(string)"/>
    IObjectShell? CreateInstance(string fullName, object?[]? args);

    ITypeShell? GetType(string fullName);

    Type[] GetTypes();

    IObjectShell Wrap(object obj);
}

/// <summary>A type of a code domain. Using it after the domain has ended raises <see cref="ObjectDisposedException"/>.</summary>
public interface ITypeShell
{
    Type ReflectedType { get; }

    string FullName { get; }

    IDomainShell Domain { get; }

    IObjectShell CreateInstance();

    IObjectShell CreateInstance(object?[]? args);

    /// <summary>Calls a method on an object or its shell, or statically. The method's own error is passed on unwrapped.</summary>
    object? Invoke(MethodInfo method, object? obj, object?[]? parameters);
}

/// <summary>
/// An instance inside a code domain. Using it after the domain has ended raises <see cref="ObjectDisposedException"/>.
/// </summary>
public interface IObjectShell
{
    object Target { get; }

    ITypeShell Type { get; }

    /// <summary>Null once the domain has ended.</summary>
    IDomainShell? Domain { get; }
}
