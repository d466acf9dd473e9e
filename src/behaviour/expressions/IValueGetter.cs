namespace CobaltMarten.MathExpression;

/// <summary>Supplies the variables of an expression.</summary>
public interface IValueGetter
{
    /// <summary>The variable's value, or the default one when it has none that an expression can use.</summary>
    Value Get(string key);
}

/// <summary>Supplies variables from a function.</summary>
public sealed class DefaultValueGetter(Func<string, Value> getter) : IValueGetter
{
    public Value Get(string key) => getter(key);
}
