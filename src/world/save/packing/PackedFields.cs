using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Configuration that an author writes inline and that travels as record bytes, under the member's name. A copy leaves it to
/// <see cref="PackedFields.Load"/>, which decodes it afresh, and takes the original's value only where the bytes give none.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PackedAttribute : OwnerLoadedAttribute;

/// <summary>
/// A packed member whose decoded value the copies of its owner share, where the value is <see cref="ISharedWhilePlain.IsPlain"/>
/// and the copies share their context. The owner gives a copy a value of its own before anything outside the world can reach
/// it. An owner has at most one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class SharedByCopiesAttribute : Attribute;

/// <summary>A configuration that copies may share while nothing in it is the copy's own.</summary>
internal interface ISharedWhilePlain
{
    /// <summary>True where nothing in the value takes an entity, a controller or any other state of one copy.</summary>
    bool IsPlain { get; }
}

/// <summary>
/// Moves the <see cref="PackedAttribute"/> members of a component or asset into its serialize context and back.
/// </summary>
public static class PackedFields
{
    private static readonly TypeCache<AuthoredField[]> Fields = new(type =>
        [.. AuthoredFields.Of(type).All.Where(field => field.Declaration.IsDefined(typeof(PackedAttribute), inherit: false))]);

    // The one member, or none, that copies may share.
    private static readonly TypeCache<AuthoredField[]> SharedFields = new(type =>
        [.. Fields[type].Where(field => field.Declaration.IsDefined(typeof(SharedByCopiesAttribute), inherit: false)).Take(1)]);

    private static readonly DeserializeAction Decode = static (self, root, options) => DecodeFields(self, root, options, false);

    private static readonly DeserializeAction DecodeSource = static (self, root, options) =>
        DecodeFields(self, root, options, true);

    /// <summary>Encodes the members as they are now. Call it from <see cref="IBeforeStore.OnBeforeStore"/>.</summary>
    public static void Store<TContext>(object owner, ref TContext? context)
        where TContext : SerializeContextBase, new()
    {
        var filled = (TContext?)context?.OwnForWriting() ?? new();
        filled.BeforeSerialize(owner, static (self, root, options) =>
        {
            foreach (var field in Fields[root.GetType()])
            {
                if (self.TrySerializeField(field.Type, field.Info.GetValue(root), field.Declaration.Name, options) is { } failure)
                    throw new InvalidOperationException($"{field.Key} cannot be encoded: {failure.Message}", failure);
            }
        });

        context = filled;
    }

    /// <summary>
    /// Decodes the members into new records. Call it from <see cref="IAfterLoad.OnAfterLoad"/>. An owner that was read from its
    /// source or made in code has no context yet, and is encoded first, so that it behaves as it will once packed.
    /// </summary>
    public static void Load<TContext>(object owner, ref TContext? context)
        where TContext : SerializeContextBase, new()
    {
        var isSource = context is null;
        if (isSource)
        {
            // The encoder reads the members, so a copy takes them first.
            foreach (var field in Fields[owner.GetType()])
                Instantiation.ClaimLeftField(owner, field.Info).Keep(null);

            Store(owner, ref context);
        }

        context!.AfterDeserialize(owner, isSource ? DecodeSource : Decode);
    }

    /// <summary>Decodes one member afresh, as a copy's load would, for an owner whose copies shared it.</summary>
    public static object? DecodeOwn(SerializeContextBase context, object owner, string propName)
    {
        var field = Fields[owner.GetType()].First(field => field.Declaration.Name == propName);
        object? decoded = null;
        context.AfterDeserialize(owner, (self, _, options) =>
            decoded = self.DeserializeField(field.Type, null, inPlace: false, propName, options));
        return decoded;
    }

    private static void DecodeFields(SerializeContextBase self, object root, MemoryPackSerializerOptions options, bool isSource)
    {
        var copiesShare = !isSource && self is LibrarySerializeContext { IsShared: true };
        var sharedField = copiesShare && SharedFields[root.GetType()] is [var one] ? one : null;
        foreach (var field in Fields[root.GetType()])
        {
            var left = Instantiation.ClaimLeftField(root, field.Info);
            var shares = ReferenceEquals(field, sharedField);

            // Only the value of these very bytes: a library put in place since may hold others under the same key.
            var bytes = shares ? self.GetSerializedData(field.Declaration.Name) : null;
            if (shares && ((LibrarySerializeContext)self).SharedMember is { } shared && ReferenceEquals(shared.Bytes, bytes))
            {
                field.Info.SetValue(root, shared.Value);
                continue;
            }

            var written = field.Info.GetValue(root);
            var decoded = self.DeserializeField(
                field.Type, written, inPlace: false, field.Declaration.Name, options, left, out var read);
            field.Info.SetValue(root, decoded);
            if (isSource)
                self.LostPlace ??= AuthoredDifference.Find(written, decoded, field.Key);
            else if (shares && read && decoded is ISharedWhilePlain { IsPlain: true })
                ((LibrarySerializeContext)self).SharedMember = (bytes!, decoded);
        }
    }
}
