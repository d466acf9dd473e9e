namespace Lumwick.Platform;

/// <summary>Makes a private field, or an auto-property, authored data: files can set it and copies take it. Public fields are already.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Keeps a public field out of files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;

/// <summary>Another key under which files may hold a field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name => name;
}

/// <summary>Runs on every load and copy, once all fields and references are set. Nested objects come before their owner.</summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}

/// <summary>Runs before the packer stores the object.</summary>
public interface IBeforeStore
{
    void OnBeforeStore();
}

/// <summary>Derives fields from what the author wrote. Runs when a file is read, after the after-load callbacks; copies take the result.</summary>
public interface IValidated
{
    void OnValidate();
}
