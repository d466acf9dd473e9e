/*
 * Turns the parsed value kinds into C# text. Maps, Handles and Sources yield one class per string,
 * while Factory returns a single class with a method and a dictionary entry for each handle it
 * covers. The parts refer to each other by name alone: a handle for lists of Int mentions
 * BasicIntListRefType, which Sources writes if the table has that family and shape. Names
 * therefore come from Stem and TypeOf throughout, and a change to either reaches all the
 * templates.
 */
namespace Orvu.Generators.Families;

/// <summary>The text of each generated family. Classes are partial, so that the odd ones out can be finished by hand.</summary>
internal static class FamilyTemplates
{
    private const string HandleFamily = "Handle";

    /// <summary>
    /// Kinds that borrow another kind's map word are left out, or the same class would be declared
    /// twice. A kind Int of type int that owns its maps gives StringKeyMapInt over int and
    /// StringKeyMapIntList over List&lt;int&gt;.
    /// </summary>
    public static IEnumerable<string> Maps(List<ValueKind> kinds) =>
        from kind in kinds
        where kind.OwnsMaps
        from map in new[] { Map(kind.TypeOf(Shape.Map), kind, Shape.Single), Map(kind.TypeOf(Shape.MapList), kind, Shape.List) }
        select map;

    /// <summary>
    /// Needs a "Handle" entry in every kind's families, even an empty one, because the lookup
    /// throws on a missing key.
    /// </summary>
    public static IEnumerable<string> Handles(List<ValueKind> kinds) =>
        from kind in kinds
        from shape in kind.Families[HandleFamily]
        select Handle(kind, shape);

    public static IEnumerable<string> Sources(List<ValueKind> kinds) =>
        from kind in kinds
        from family in kind.Families
        where family.Key != HandleFamily
        from shape in family.Value
        select $"""
            /// <inheritdoc/>
            public sealed partial class {family.Key}{kind.Stem(shape)}RefType : {family.Key}RefType<{kind.TypeOf(shape)}>;
            """;

    public static string Factory(List<ValueKind> kinds)
    {
        // Made into a list because both holes below go through it, which also keeps the methods
        // and the entries in step.
        var made = (
            from kind in kinds
            where !kind.Has(Traits.NoFactory)
            from shape in kind.Families[HandleFamily]
            select (Kind: kind, Shape: shape)).ToList();

        return $$"""
            public static partial class VRef
            {
                public static partial class Basic
                {
            {{string.Join("\n\n", made.Select(each => FactoryMethod(each.Kind, each.Shape)))}}

                    private static partial Dictionary<Type, InlineKind> ListKinds() => new()
                    {
            {{string.Join("\n", made.Select(each => FactoryEntry(each.Kind, each.Shape)))}}
                    };
                }
            }
            """;
    }

    private static string Map(string name, ValueKind kind, Shape element) => $$"""
        /// <inheritdoc/>
        public sealed class {{name}} : StringKeyMap<{{kind.TypeOf(element)}}>
        {
            public {{name}}() { }

            public {{name}}(IDictionary<string, {{kind.TypeOf(element)}}> collection) : base(collection) { }
        }
        """;

    private static string Handle(ValueKind kind, Shape shape)
    {
        var name = $"{kind.Stem(shape)}Ref";
        var type = kind.TypeOf(shape);
        var single = shape == Shape.Single;
        var baseClass = single || kind.Has(Traits.NoCount) ? "VariableReferenceBase" : "SizedVariableReference";
        // Without a default source the generated call is a bare base(). Otherwise the cast to
        // IReferenceType selects the constructor that takes the untyped interface over the generic
        // one.
        var defaultSource = kind.Has(Traits.NoDefaultSource) ? "" : $"(IReferenceType)new Basic{kind.Stem(shape)}RefType()";
        // Single values heed NoCast, the other shapes NoCollectionCast.
        var cast = kind.Has(single ? Traits.NoCast : Traits.NoCollectionCast)
            ? ""
            : $"public static implicit operator {Annotated(kind, shape)}({name} reference) => reference.Value;";

        return $$"""
            /// <inheritdoc/>
            public sealed partial class {{name}} : {{baseClass}}<{{type}}>
            {
                public {{name}}() : base({{defaultSource}}) { }

                public {{name}}(IReferenceType? refType) : base(refType) { }

                public {{name}}(IReferenceType<{{type}}>? refType) : base(refType) { }

                // A copy writes the source, so it makes no default one to drop.
                private {{name}}(CopyTarget _) : base((IReferenceType?)null) { }

                {{cast}}
            }
            """;
    }

    private static string FactoryMethod(ValueKind kind, Shape shape)
    {
        var stem = kind.Stem(shape);
        // The collection shapes share one method name and are told apart by parameter type: for
        // Int, the list, map and map list are all made by IntList, which returns IntListRef,
        // IntMapRef or IntMapListRef. The text carries its own indentation, since a hole does not
        // indent what is put into it.
        var name = kind.Stem(shape == Shape.Single ? shape : Shape.List);
        return $$"""
                    /// <summary>Makes a handle that holds <paramref name="val"/> itself and is usable at once.</summary>
                    public static {{stem}}Ref {{name}}({{Annotated(kind, shape)}} val, bool readOnly = false) =>
                        new(new Basic{{stem}}RefType { val = val, IsReadOnly = readOnly });
            """;
    }

    private static string FactoryEntry(ValueKind kind, Shape shape)
    {
        var (type, stem) = (kind.TypeOf(shape), kind.Stem(shape));
        // Written in index form, so a later entry for the same type replaces the earlier one
        // instead of throwing.
        return $"            [typeof({type})] = InlineKind.Of<{type}, Basic{stem}RefType, {stem}Ref>(source => new(source)),";
    }

    /// <summary>
    /// For example, int stays int, string marked as a class becomes string?, and List&lt;int&gt;
    /// becomes List&lt;int&gt;?.
    /// </summary>
    private static string Annotated(ValueKind kind, Shape shape) =>
        shape == Shape.Single && !kind.IsClass ? kind.TypeOf(shape) : kind.TypeOf(shape) + "?";
}
