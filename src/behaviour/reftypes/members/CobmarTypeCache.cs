using System.Reflection;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Finds public instance fields and properties by name. It keeps no type of an unloaded sub-app alive.</summary>
public static class CobmarTypeCache
{
    private static readonly TypeCache<Dictionary<string, ComplexMemberInfo>> Cache = new(_ => []);

    /// <summary>The field of exactly this name, or failing that the property.</summary>
    public static ComplexMemberInfo? GetMember(Type type, string? memberName)
    {
        if (string.IsNullOrEmpty(memberName))
            return null;

        var known = Cache[type];
        if (!known.TryGetValue(memberName, out var member) && (member = Find(type, memberName)) is not null)
            known.Add(memberName, member);

        return member;
    }

    private static ComplexMemberInfo? Find(Type type, string name)
    {
        var members = MemberCache.GetMembers(type);
        if (Array.Find(members.fields, field => field.Name == name) is { } found)
            return new ComplexMemberInfo(found);

        return Array.Find(members.properties, each => each.Name == name) is { } property ? new ComplexMemberInfo(property) : null;
    }
}

/// <summary>A field, or a property with its public accessors.</summary>
public sealed class ComplexMemberInfo
{
    public readonly bool isField;
    public readonly FieldInfo? field;
    public readonly PropertyInfo? property;
    public readonly MethodInfo? propGet;
    public readonly MethodInfo? propSet;

    internal ComplexMemberInfo(FieldInfo field)
    {
        isField = true;
        this.field = field;
    }

    internal ComplexMemberInfo(PropertyInfo property)
    {
        this.property = property;
        propGet = property.GetGetMethod();
        propSet = property.GetSetMethod();
    }
}
