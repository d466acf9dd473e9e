namespace Lumwick.Platform;

/// <summary>
/// Makes a private field, or an auto-property, authored data: files can set it and copies take it. Public fields are already.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class AuthoredAttribute : Attribute;

/// <summary>Authored data that the packer leaves out of what it stores, because the owner keeps it in another form.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class NotStoredAttribute : AuthoredAttribute;

/// <summary>
/// Authored data that its owner rebuilds in its after-load step, from the form in which it keeps it, and that a copy therefore
/// leaves unset. The step claims the field through <see cref="Instantiation.ClaimLeftField"/> and takes the original's value
/// only where it keeps it; a field that the step does not claim is copied once the step is over. Honoured on classes that
/// implement <see cref="IAfterLoad"/>; others copy the field as any other.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class OwnerLoadedAttribute : NotStoredAttribute;

/// <summary>Keeps a public field out of files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;

/// <summary>
/// Says that every field of the class is authored and that its constructor does nothing but give them their first values.
/// A copy then starts from an object that no constructor has run on, since it writes every field anyway.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WhollyAuthoredAttribute : Attribute;

/// <summary>
/// The sole argument of a constructor by which copies make an object to fill. A type declares one where what its parameterless
/// constructor gives, beyond what its base classes' constructors give, lies in fields that every copy writes anyway: the base
/// constructors run as ever and the copy sets the rest. Files and code still get the parameterless constructor.
/// </summary>
public sealed class CopyTarget
{
    internal static readonly CopyTarget Instance = new();

    private CopyTarget()
    {
    }
}

/// <summary>Another key under which files may hold a field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name => name;
}

/// <summary>
/// Runs on every load and copy of a class, once all fields and references are set. Nested objects come before their owner.
/// </summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}

/// <summary>
/// An authored object that copies may share rather than each taking a
/// copy of its own. One that is shared copies itself before it changes.
/// </summary>
public interface ISharedByCopies
{
    /// <summary>Whether a copy may take this very object now. Saying yes marks it as shared.</summary>
    bool TryShare();
}

/// <summary>Runs before the packer stores the object.</summary>
public interface IBeforeStore
{
    void OnBeforeStore();
}

/// <summary>
/// Runs before a copy, a stored file or a file read over the object takes its fields, so that an object which makes one only
/// when it is asked for has it.
/// </summary>
public interface IBeforeFieldsRead
{
    void OnBeforeFieldsRead();
}

/// <summary>
/// Derives fields from what the author wrote. Runs when a file is read, after the after-load callbacks; copies take the result.
/// </summary>
public interface IValidated
{
    void OnValidate();
}

/// <summary>Lets a type be written in a shorter or friendlier form than its fields.</summary>
public interface IShorthand
{
    /// <summary>
    /// Fills this new object from the value, or returns false to have the value read as fields, which must stay possible.
    /// </summary>
    bool TryRead(DataValue value);
}

/// <summary>Names the class to build for an interface or abstract class when a file gives no "$type".</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class DefaultClassAttribute(Type type) : Attribute
{
    public Type Type => type;
}

/// <summary>A file holds something wrong. The message starts with the file and the path inside it.</summary>
public sealed class AuthoredDataException(string file, string place, string problem, Exception? cause = null)
    : Exception(place.Length == 0 ? $"{file}: {problem}" : $"{file}: {place}: {problem}", cause)
{
    public string File => file;

    public string Place => place;
}
