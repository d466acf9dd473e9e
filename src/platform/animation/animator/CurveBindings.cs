/*
 * Looking up a curve resolves it on first use and remembers the outcome; samplers then read and
 * write parts of the shared property, and Commit finishes by calling every property bound so far.
 */
namespace Lumwick.Platform;

/// <summary>Ties the curves of clips to the properties beneath one node, each when it is first played.</summary>
internal sealed class CurveBindings(Transform root)
{
    /// <summary>
    /// Failures are kept too, so a curve that found no target stays unbound even if a matching
    /// component is added later.
    /// </summary>
    private readonly Dictionary<PropertyCurve, (AnimatedProperty? Property, int Part)> _byCurve = [];
    private readonly Dictionary<(Component Target, string Name), AnimatedProperty?> _properties = [];

    /// <summary>A curve that leads nowhere gives no property, and is reported once.</summary>
    public (AnimatedProperty? Property, int Part) this[PropertyCurve curve] =>
        _byCurve.TryGetValue(curve, out var known) ? known : _byCurve[curve] = Bind(curve);

    public void Commit()
    {
        foreach (var (_, property) in _properties)
            property?.Commit();
    }

    private (AnimatedProperty?, int) Bind(PropertyCurve curve)
    {
        // "color.g" gives ("color", 1) and "size" gives ("size", 0); an unknown letter, as in
        // "size.q", gives part -1, which binds nothing.
        var (name, part) = curve.property is [.. var whole, '.', var letter]
            ? (whole, Math.Max("xyzw".IndexOf(letter), "rgba".IndexOf(letter)))
            : (curve.property, 0);
        var target = root.Find(curve.path)?.Node.GetComponents<Component>()
            .Find(component => component.GetType().SelfAndBases().Any(type => type.Name == curve.component));

        AnimatedProperty? property = null;
        // Curves for x and y of one property must share a single instance, so it is looked up by
        // target and name before binding.
        if (target is not null && part >= 0 && !_properties.TryGetValue((target, name), out property))
            _properties[(target, name)] = property = AnimatedProperty.TryBind(target, name);

        if (property is null)
        {
            EngineLog.Error(
                $"\"{root.Node.Path}\" has no {curve.component}.{curve.property} at \"{curve.path}\" to animate.", root);
        }

        return (property, part);
    }
}
