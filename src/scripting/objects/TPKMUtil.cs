namespace ScriptRuntime.Kelpmoor;

/// <summary>The names of the script-side types, and the tests for owners.</summary>
public static class TPKMUtil
{
    public const string Namespace = "ScriptRuntime.Kelpmoor";

    public static string GetClassFullName(string name) => $"{Namespace}.{name}";

    /// <summary>Whether the object is of a kind that can be an owner.</summary>
    public static bool CheckSObject(object? o) => o is IDestroyable or ISObject;

    /// <summary>Whether an owner has ended. Null, and whatever cannot be an owner, counts as ended.</summary>
    public static bool CheckObjectDestroyed(object? o) => o switch
    {
        IDestroyable destroyable => destroyable.Destroyed,
        ISObject scriptObject => scriptObject.Destroyed,
        _ => true,
    };

    internal static ITypeShell? GetKitType(this IDomainShell domain, string name) => domain.GetType(GetClassFullName(name));
}

/// <summary>The platform that scripts run on.</summary>
public static class TPKMMacro
{
    public static bool IsEditor => false;

    public static bool IsAndroid => true;

    public static bool IsIOS => false;
}
