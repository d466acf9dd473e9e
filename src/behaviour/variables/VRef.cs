namespace CobaltMarten;

/// <summary>Makes variable handles from code.</summary>
public static partial class VRef
{
    /// <summary>Makes handles that hold their value themselves. The methods named after a kind are generated.</summary>
    public static partial class Basic
    {
        private static readonly Dictionary<Type, InlineKind> Kinds = ListKinds();

        /// <summary>Makes the handle for a value type known only at run time. Null leaves the kind's initial value.</summary>
        public static VariableReferenceBase CreateInstance(Type tVal, object? val, bool readOnly = false) =>
            Kinds.TryGetValue(tVal, out var kind)
                ? kind.Create(val, readOnly)
                : throw new ArgumentException($"不支持的类型:{tVal.FullName}");

        public static VariableReferenceBase<TVal> CreateInstance<TVal>(TVal? val, bool readOnly = false) =>
            (VariableReferenceBase<TVal>)CreateInstance(typeof(TVal), val, readOnly);

        /// <returns>Null when the handle for <typeparamref name="TVal"/> is not a <typeparamref name="TRef"/>.</returns>
        public static TRef? CreateInstance<TRef, TVal>(TVal? val, bool readOnly = false)
            where TRef : VariableReferenceBase => CreateInstance(typeof(TVal), val, readOnly) as TRef;

        internal static Type? HandleTypeOf(Type valueType) => Kinds.GetValueOrDefault(valueType)?.HandleType;

        private static partial Dictionary<Type, InlineKind> ListKinds();

        private sealed record InlineKind(Type HandleType, Func<object?, bool, VariableReferenceBase> Create)
        {
            public static InlineKind Of<T, TSource, THandle>(Func<IReferenceType<T>, THandle> makeHandle)
                where TSource : BasicRefType<T>, new()
                where THandle : VariableReferenceBase<T> => new(typeof(THandle), (value, readOnly) =>
                {
                    var source = new TSource { IsReadOnly = readOnly };
                    if (value is not null)
                        source.SetRawValue(value);

                    return makeHandle(source);
                });
        }
    }
}
