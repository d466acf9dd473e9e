namespace Lumwick.Zorv;

/// <summary>The member is neither written nor read, except in fast mode.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LWJsonIgnoreAttribute : Attribute;

/// <summary>The member is read from the first key that equals its name in any letter case.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LWJsonIgnoreCaseAttribute : Attribute;
