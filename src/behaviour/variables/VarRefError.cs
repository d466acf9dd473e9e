/*
 * Ties an exception or inner error to a variable handle, and adds the handle's name and source
 * kind to the error's text.
 */
using System.Text;

namespace CobaltMarten;

/// <summary>A failure of a variable handle or of its source.</summary>
public sealed class VarRefError : Error
{
    public VarRefError(Exception exception, string? name, VariableReferenceBase? varRef)
        : base(exception, varRef) => (Name, VarRef) = (name, varRef);

    public VarRefError(Error innerError, string? name, VariableReferenceBase? varRef)
        : base(innerError) => (Name, VarRef) = (name, varRef);

    public string? Name { get; }

    public VariableReferenceBase? VarRef { get; }

    protected override void BuildInfo(StringBuilder textBuilder)
    {
        // A source class named FooRefType prints as Foo; a null handle, or one without a source,
        // prints NULL.
        var source = VarRef?.RefType?.GetType().Name.Replace("RefType", "") ?? "NULL";
        textBuilder.AppendLine($"VAR: {(string.IsNullOrEmpty(Name) ? "NULL" : Name)}, REF: {source}");
    }
}
