using System.Reflection;
using Subject = Lumwick.Zorv.ReflectionExtensions.ReflectionExtensionsObject;

namespace Lumwick.Zorv;

/// <summary>
/// Reaches members by name, public or not: the instance members of an object, or the static members of a type. A missing member
/// gives null, or a <see cref="NullReferenceException"/> on request; the typed forms treat a null result likewise.
/// </summary>
public static class ReflectionExtensions
{
    private const BindingFlags AnyAccess = BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Unwrapped = BindingFlags.DoNotWrapExceptions;

    public static Subject Reflection(this object target) => new() { Target = target };

    public static BindingFlags GetBindingAttr(bool isStatic) =>
        AnyAccess | (isStatic ? BindingFlags.Static : BindingFlags.Instance);

    public static object? Invoke(this Subject subject, string methodName, params object?[]? args) =>
        subject.InvokeEx(methodName, false, args);

    public static T? Invoke<T>(this Subject subject, string methodName, params object?[]? args) =>
        subject.InvokeEx<T>(methodName, false, args);

    /// <summary>The arguments choose the overload. With a null among them the name alone must be unambiguous.</summary>
    public static object? InvokeEx(this Subject subject, string methodName, bool throwExceptionIfNull, params object?[]? args) =>
        subject.InvokeTypeEx(methodName, Array.ConvertAll(args ?? [], arg => arg?.GetType()), throwExceptionIfNull, args);

    public static T? InvokeEx<T>(this Subject subject, string methodName, bool throwExceptionIfNull, params object?[]? args) =>
        Typed<T>(subject.InvokeEx(methodName, throwExceptionIfNull, args), throwExceptionIfNull);

    public static object? InvokeType(this Subject subject, string methodName, Type?[] types, params object?[]? args) =>
        subject.InvokeTypeEx(methodName, types, false, args);

    public static T? InvokeType<T>(this Subject subject, string methodName, Type?[] types, params object?[]? args) =>
        subject.InvokeTypeEx<T>(methodName, types, false, args);

    public static object? InvokeTypeEx(
        this Subject subject, string methodName, Type?[] types, bool throwExceptionIfNull, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(types);
        var method = subject.FindUpwards((type, flags) => GetMethod(type, methodName, types, flags));
        return Found(method, throwExceptionIfNull)?.Invoke(subject.Instance, Unwrapped, null, args, null);
    }

    public static T? InvokeTypeEx<T>(
        this Subject subject, string methodName, Type?[] types, bool throwExceptionIfNull, params object?[]? args) =>
        Typed<T>(subject.InvokeTypeEx(methodName, types, throwExceptionIfNull, args), throwExceptionIfNull);

    public static object? InvokeConstructor(this Type type, Type[]? paramTypes = null, object?[]? paramValues = null) =>
        type.InvokeConstructor(false, paramTypes, paramValues);

    public static T? InvokeConstructor<T>(this Type type, Type[]? paramTypes = null, object?[]? paramValues = null) =>
        (T?)type.InvokeConstructor(paramTypes, paramValues);

    public static object? InvokeConstructor(
        this Type type, bool throwExceptionIfNull, Type[]? paramTypes = null, object?[]? paramValues = null)
    {
        if (paramTypes is null || paramValues is null)
            (paramTypes, paramValues) = ([], []);

        var constructor = type.GetConstructor(GetBindingAttr(isStatic: false), paramTypes);
        return Found(constructor, throwExceptionIfNull)?.Invoke(Unwrapped, null, paramValues, null);
    }

    public static T? InvokeConstructor<T>(
        this Type type, bool throwExceptionIfNull, Type[]? paramTypes = null, object?[]? paramValues = null) =>
        (T?)type.InvokeConstructor(throwExceptionIfNull, paramTypes, paramValues);

    public static object? GetFieldValue(this Subject subject, string name, bool throwExceptionIfNull = false) =>
        Found(subject.Field(name), throwExceptionIfNull)?.GetValue(subject.Instance);

    public static T? GetFieldValue<T>(this Subject subject, string name, bool throwExceptionIfNull = false) =>
        Typed<T>(subject.GetFieldValue(name), throwExceptionIfNull);

    public static void SetFieldValue(this Subject subject, string name, object? value, bool throwExceptionIfNull = false) =>
        Found(subject.Field(name), throwExceptionIfNull)?.SetValue(subject.Instance, value);

    public static object? GetPropertyValue(this Subject subject, string name, bool throwExceptionIfNull = false) =>
        Found(subject.Property(name), throwExceptionIfNull)?.GetValue(subject.Instance);

    public static T? GetPropertyValue<T>(this Subject subject, string name, bool throwExceptionIfNull = false) =>
        Typed<T>(subject.GetPropertyValue(name), throwExceptionIfNull);

    public static void SetPropertyValue(this Subject subject, string name, object? value, bool throwExceptionIfNull = false) =>
        Found(subject.Property(name), throwExceptionIfNull)?.SetValue(subject.Instance, value);

    private static MethodInfo? GetMethod(Type type, string name, Type?[] types, BindingFlags flags) =>
        (types.Contains(null) ? null : type.GetMethod(name, flags, types!)) ?? type.GetMethod(name, flags);

    private static T? Found<T>(T? value, bool required) => value is null && required ? throw new NullReferenceException() : value;

    private static T? Typed<T>(object? value, bool required) => Found(value, required) is { } result ? (T)result : default;

    /// <summary>The object or type whose members are meant.</summary>
    public sealed class ReflectionExtensionsObject
    {
        public object? Target;

        internal object? Instance => Target is Type ? null : Target;

        private Type LookupType => Target as Type ?? Target?.GetType() ?? throw new NullReferenceException();

        internal FieldInfo? Field(string name) => FindUpwards((type, flags) => type.GetField(name, flags));

        internal PropertyInfo? Property(string name) =>
            LookupType.GetProperty(name, AnyAccess | BindingFlags.Static | BindingFlags.Instance);

        /// <summary>Asks each base type in turn, since a type does not show the private members it inherits.</summary>
        internal TMember? FindUpwards<TMember>(Func<Type, BindingFlags, TMember?> find)
            where TMember : MemberInfo
        {
            for (var type = LookupType; type is not null; type = type.BaseType)
            {
                if (find(type, GetBindingAttr(isStatic: Target is Type)) is { } member)
                    return member;
            }

            return null;
        }
    }
}
