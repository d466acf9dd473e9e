using System.Reflection;
using System.Runtime.Loader;
using Lumwick.Zorv.Diagnostics;

namespace ScriptRuntime;

/// <summary>A domain loaded from bytes, and unloaded when it is disposed.</summary>
public sealed class HotUpdateRuntimeDomainShell : AssemblyDomainShellBase
{
    private AssemblyLoadContext? _context;

    public HotUpdateRuntimeDomainShell(byte[] code)
        : this(TimedLoad(code))
    {
    }

    private HotUpdateRuntimeDomainShell((AssemblyLoadContext Context, Assembly Assembly) loaded)
        : base(loaded.Assembly) => _context = loaded.Context;

    protected override void OnDispose()
    {
    }

    protected override void OnAfterDispose()
    {
        if (_context is not { } context)
            return;

        Log.Info($"Unload Assembly {FullName}");
        var assemblyName = Assembly.FullName;
        ForgetAssembly();
        _context = null;
        HotUpdateRuntime.Unload(context, assemblyName, HotUpdateRuntimeScriptEngine.ValidatesUnload);
    }

    private static (AssemblyLoadContext, Assembly) TimedLoad(byte[] code)
    {
        using var timing = new Stopwatch("Load script assembly");
        return HotUpdateRuntime.Load(code);
    }
}
