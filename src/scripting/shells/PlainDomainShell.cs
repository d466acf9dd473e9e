using System.Reflection;

namespace ScriptRuntime;

/// <summary>A domain over an assembly that stays in the process.</summary>
public sealed class PlainDomainShell(Assembly asm) : AssemblyDomainShellBase(asm)
{
    protected override void OnDispose() => Log.Error($"{FullName} was loaded by a plain engine and cannot be unloaded.");
}
