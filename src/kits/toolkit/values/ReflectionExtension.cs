using System.Reflection;
using Lumwick.Orvu.SubAppSys;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Calls and reads public members of script objects by name. It keeps nothing: sub-app code lives in a context that unloads.
/// </summary>
public static class ReflectionExtension
{
    private const string EditorSuffix = ".Editor";

    /// <summary>Calls the public method of that name; nothing when there is none.</summary>
    public static object? InvokeByReflect(this object obj, string methodName, params object?[]? args) =>
        obj.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)?.Invoke(obj, args);

    public static object? GetFieldByReflect(this object obj, string fieldName) =>
        obj.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)?.GetValue(obj);

    public static object? GetPropertyByReflect(this object obj, string propertyName, object?[]? index = null) =>
        obj.GetType().GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            ?.GetValue(obj, index);

    /// <summary>Whether the property, field, method or type carries an attribute of that type.</summary>
    public static bool HasAttribute(this MemberInfo member, Type attributeType, bool inherit) =>
        member.GetCustomAttributes(attributeType, inherit).Length > 0;

    /// <summary>The code assembly of the running sub-app, when one is loaded.</summary>
    public static Assembly? GetGameScriptAssembly() => FindLoaded(GameScriptAssemblyName);

    /// <summary>The editor scripts of the running sub-app; none are ever loaded on a device.</summary>
    public static Assembly? GetEditorScriptAssembly() =>
        GameScriptAssemblyName is { } game ? FindLoaded(game + EditorSuffix) : null;

    /// <summary>The name under which the packer compiles the running sub-app's code.</summary>
    private static string? GameScriptAssemblyName => RunningSubApp.Value is { } subApp ? $"SubApp.{subApp.Id}" : null;

    private static Assembly? FindLoaded(string? name)
    {
        if (name is null)
            return null;

        var prefix = name + ",";
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.FullName?.StartsWith(prefix, StringComparison.Ordinal) == true)
                return assembly;
        }

        return null;
    }
}
