using System.Reflection;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Lists the public instance fields and properties of types. It keeps no type of an unloaded sub-app alive.</summary>
public static class MemberCache
{
    private static readonly TypeCache<MemberInfoData> MemberMap = new(type => new MemberInfoData(type));

    public static MemberInfoData GetMembers(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return MemberMap[t];
    }
}

/// <summary>The public instance members of a type, inherited ones included.</summary>
public sealed class MemberInfoData(Type type)
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    public readonly FieldInfo[] fields = type.GetFields(PublicInstance);
    public readonly PropertyInfo[] properties = type.GetProperties(PublicInstance);
}
