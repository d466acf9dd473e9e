/*
 * Writes an enum and two partial classes from rows of name, number, type and new value. Write
 * turns the rows into Kinds and runs Component twice, the second time on their array forms, and
 * Each joins one fragment per kind in the table's order. The fragments meet by name: the switches
 * in Component use the lists and entry classes that Members declares, so a naming change must be
 * made in both.
 */
namespace Orvu.Generators.Scripting;

/// <summary>
/// The text of the kinds of scene data: their enum, and their members in the components for values and for arrays.
/// </summary>
internal static class SceneDataTemplates
{
    public static string Write(IEnumerable<string[]> rows)
    {
        var kinds = rows.Select(row => new Kind(row[0], row[1], row[2], row[3])).ToList();
        // Null is written here and not taken from a row, so it has no list and falls to the last
        // arm of both switches.
        return $$"""
            /// <summary>The kinds of value that scene data can hold.</summary>
            public enum SceneDataType
            {
                Null = 0,
            {{Each(kinds, kind => $"    {kind.Name} = {kind.Number},")}}
            }

            {{Component("SceneData", kinds, listInitializer: " = []")}}

            {{Component("SceneDataArray", kinds.ConvertAll(kind => kind.AsArray()), listInitializer: "")}}
            """;
    }

    private static string Each(List<Kind> kinds, Func<Kind, string> write) => string.Join("\n", kinds.Select(write));

    /// <summary>
    /// In the generated ListOf, create decides whether a missing list is made and stored or
    /// returned as null.
    /// </summary>
    private static string Component(string name, List<Kind> kinds, string listInitializer) => $$"""
        public sealed partial class {{name}}
        {
        {{Each(kinds, kind => Members(kind, listInitializer))}}
            private protected override System.Collections.IList? ListOf(SceneDataType kind, bool create) => kind switch
            {
        {{Each(kinds, kind => $"        SceneDataType.{kind.Name} => create ? {kind.Name}Datas ??= [] : {kind.Name}Datas,")}}
                _ => null,
            };

            private protected override DataBase? NewEntry(SceneDataType kind, string key) => kind switch
            {
        {{Each(kinds, kind => $"        SceneDataType.{kind.Name} => new {kind.Name}Data(key, {kind.NewValue}),")}}
                _ => null,
            };
        }
        """;

    /// <summary>
    /// An empty initializer also makes the list nullable, as the field then starts out null. A kind
    /// Int gives "List&lt;IntData&gt; IntDatas = []" in SceneData and "List&lt;IntData&gt;?
    /// IntDatas" in SceneDataArray.
    /// </summary>
    private static string Members(Kind kind, string listInitializer) => $$"""
            public List<{{kind.Name}}Data>{{(listInitializer == "" ? "?" : "")}} {{kind.Name}}Datas{{listInitializer}};

            public {{kind.Type}} Get{{kind.Name}}(string? elementName) => Get{{kind.Name}}(FirstLabel(elementName), elementName);

            public {{kind.Type}} Get{{kind.Name}}(string? labelName, string? elementName) =>
                GetData<{{kind.Type}}>(SceneDataType.{{kind.Name}}, labelName, elementName);

            /// <inheritdoc/>
            public sealed class {{kind.Name}}Data : DataBase<{{kind.Type}}>
            {
                public {{kind.Name}}Data() { }

                public {{kind.Name}}Data(string key, {{kind.Type}} value) => (Key, Value) = (key, value);
            }

        """;

    private sealed class Kind(string name, string number, string type, string newValue)
    {
        public string Name => name;

        public string Number => number;

        public string Type => type;

        public string NewValue => newValue;

        /// <summary>
        /// Name and number stay, so both components share one enum member. The type int becomes
        /// int[]?, and new entries start at null.
        /// </summary>
        public Kind AsArray() => new(name, number, $"{type}[]?", "null");
    }
}
