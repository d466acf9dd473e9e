namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Marks a static method without parameters that the script kit calls when its domain starts. A task is awaited.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ExecuteOnRegisterAttribute : Attribute;

/// <summary>Marks a static method without parameters that the script kit calls before its domain is unloaded.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ExecuteOnUnRegisterAttribute : Attribute;
