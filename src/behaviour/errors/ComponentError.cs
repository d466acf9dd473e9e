using System.Text;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The failure of a component that builds its logic in code.</summary>
public sealed class ComponentError(Exception exception, Component? component) : Error(exception, component)
{
    public Component? Component { get; } = component;

    protected override void BuildInfo(StringBuilder textBuilder) =>
        textBuilder.AppendLine($"COMP: {(Component.IsAlive() ? Component.Name : "NULL")}");
}
