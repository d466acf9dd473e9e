namespace JQV;

/// <summary>Marks what is public for technical reasons and not meant for the authors of sub-apps.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class ExcludeFromDocAttribute : Attribute;
