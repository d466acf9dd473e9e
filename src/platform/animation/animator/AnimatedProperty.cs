using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>A property of one component that curves write to, seen as up to four numbers.</summary>
internal abstract class AnimatedProperty
{
    private static readonly Type[] Kinds =
        [typeof(float), typeof(int), typeof(bool), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Color)];

    private Vector4 _rest;
    private Vector4 _blended = Vector4.Zero;
    private int _writtenParts;
    private bool _isAngles;

    public static AnimatedProperty? TryBind(Component target, string name)
    {
        var member = target.GetType().GetMember(name, BindingFlags.Instance | BindingFlags.Public).FirstOrDefault();
        var type = member switch
        {
            PropertyInfo { CanRead: true, CanWrite: true } property => property.PropertyType,
            FieldInfo { IsInitOnly: false } field => field.FieldType,
            _ => null,
        };
        if (!Kinds.Contains(type))
            return null;

        var bound = (AnimatedProperty)Activator.CreateInstance(typeof(Typed<>).MakeGenericType(type!), target, member)!;
        (bound._rest, bound._isAngles) = (bound.Read(), name.EndsWith("EulerAngles", StringComparison.OrdinalIgnoreCase));
        return bound;
    }

    /// <summary>
    /// What the layers so far have made of one part in this frame; before any, the value from when it was bound.
    /// </summary>
    public float this[int part]
    {
        get => (_writtenParts & (1 << part)) != 0 ? _blended[part] : _rest[part];
        set
        {
            _blended[part] = value;
            _writtenParts |= 1 << part;
        }
    }

    /// <summary>Writes the frame's parts, and leaves the others as they are.</summary>
    public void Commit()
    {
        if (_writtenParts == 0)
            return;

        // Angles do not read back as they were written, so their other parts come from the rest value.
        var value = _isAngles ? _rest : Read();
        for (var part = 0; _writtenParts != 0; part++, _writtenParts >>= 1)
        {
            if ((_writtenParts & 1) != 0)
                value[part] = _blended[part];
        }

        Write(value);
    }

    protected abstract Vector4 Read();

    protected abstract void Write(Vector4 parts);

    /// <summary>Reaches a property through its accessors and a field in place, so that neither boxes the value.</summary>
    private sealed class Typed<T>(Component target, MemberInfo member) : AnimatedProperty where T : unmanaged
    {
        private readonly Func<T>? _get = (member as PropertyInfo)?.GetMethod!.CreateDelegate<Func<T>>(target);
        private readonly Action<T>? _set = (member as PropertyInfo)?.SetMethod!.CreateDelegate<Action<T>>(target);
        private readonly FieldReference<T> _field = member is FieldInfo field ? new(target, field) : default;

        private T Value
        {
            get => _get is null ? _field.Value : _get();
            set
            {
                if (_set is null)
                    _field.Value = value;
                else
                    _set(value);
            }
        }

        protected override Vector4 Read()
        {
            var (value, parts) = (Value, Vector4.Zero);
            if (typeof(T) == typeof(bool))
                parts.x = Unsafe.BitCast<T, bool>(value) ? 1 : 0;
            else if (typeof(T) == typeof(int))
                parts.x = Unsafe.BitCast<T, int>(value);
            else
                MemoryMarshal.Write(MemoryMarshal.AsBytes(new Span<Vector4>(ref parts)), in value);

            return parts;
        }

        protected override void Write(Vector4 parts)
        {
            if (target.IsDestroyed)
                return;

            Value = typeof(T) == typeof(bool) ? Unsafe.BitCast<bool, T>(parts.x >= 0.5f)
                : typeof(T) == typeof(int) ? Unsafe.BitCast<int, T>(Scalar.RoundToInt(parts.x))
                : MemoryMarshal.Read<T>(MemoryMarshal.AsBytes(new ReadOnlySpan<Vector4>(in parts)));
        }
    }
}
