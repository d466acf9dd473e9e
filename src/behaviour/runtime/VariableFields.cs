using System.Reflection;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Binds the variable references that an object holds in its fields.</summary>
public static class VariableFields
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly TypeCache<(FieldInfo Field, bool IsOutput)[]> FieldsByType = new(type =>
    [
        .. from level in type.SelfAndBases().Reverse()
           from field in level.GetFields(Declared).OrderBy(field => field.MetadataToken)
           where field.FieldType.IsAssignableTo(typeof(VariableReferenceBase))
               && !field.IsDefined(typeof(IgnoreCodeGenerationAttribute))
           select (field, field.IsDefined(typeof(WritableAttribute))),
    ]);

    /// <summary>Initialises each present reference under its field's name: base classes first, in declaration order.</summary>
    public static void Initialize(object holder, InitializeContext ctx, bool onlyEssentials)
    {
        foreach (var (field, isOutput) in FieldsByType[holder.GetType()])
        {
            var handle = field.GetValue(holder) as VariableReferenceBase;
            handle?.Initialize(ctx.WithName(field.Name), onlyEssentials);
            if (isOutput)
                handle.CheckWritable();
        }
    }
}
