using System.Reflection;

namespace Lumwick.Platform;

/// <summary>One authored field. Its <paramref name="Key"/> is its name without a leading underscore.</summary>
public sealed record AuthoredField(string Key, FieldInfo Info, IReadOnlyList<string> FormerNames)
{
    public Type Type => Info.FieldType;

    /// <summary>What carries the attributes: the field, or the property that it stands behind.</summary>
    public MemberInfo Declaration { get; init; } = Info;
}

/// <summary>The fields of a type that files set and copies take, those of base classes first.</summary>
public sealed class AuthoredFields
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly TypeCache<AuthoredFields> Cache = new(type => new(type));

    private readonly Dictionary<string, AuthoredField> _byKey = [];

    private AuthoredFields(Type type)
    {
        var declared = type.SelfAndBases().Reverse().SelectMany(level => level.GetFields(Declared));
        All = [.. declared.Select(Describe).OfType<AuthoredField>()];

        // Later entries win: a derived class over its base, a present name over a former one.
        foreach (var field in All)
        {
            foreach (var name in field.FormerNames)
                _byKey[name.TrimStart('_')] = field;
        }

        foreach (var field in All)
            _byKey[field.Key] = field;

        // So that a file need not know which of its keys are properties.
        foreach (var field in All.Reverse())
            _byKey.TryAdd(char.ToLowerInvariant(field.Key[0]) + field.Key[1..], field);
    }

    public IReadOnlyList<AuthoredField> All { get; }

    public static AuthoredFields Of(Type type) => Cache[type];

    public AuthoredField? Find(string key) => _byKey.GetValueOrDefault(key.TrimStart('_'));

    private static AuthoredField? Describe(FieldInfo field)
    {
        // The compiler names the field behind a property "<Property>k__BackingField".
        var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
        var member = (name == field.Name ? null : field.DeclaringType!.GetProperty(name, Declared)) ?? (MemberInfo)field;

        var authored = member.IsDefined(typeof(AuthoredAttribute))
            || field.IsDefined(typeof(AuthoredAttribute))
            || (field.IsPublic && !field.IsDefined(typeof(NotAuthoredAttribute))
                && !field.FieldType.IsAssignableTo(typeof(Delegate)));

        var formerNames = member.GetCustomAttributes<FormerNameAttribute>().Select(former => former.Name);
        return authored ? new(name.TrimStart('_'), field, [.. formerNames]) { Declaration = member } : null;
    }
}
