using Lumwick.Orvu.SubAppSys;
using ScriptRuntime;
using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Finds the running sub-app's resource manager, which its code offers as the static property "Res" of "Hotfix.ZodIvad", and
/// remembers it for that sub-app's code. It holds both only weakly, so that an unloaded sub-app leaves nothing behind.
/// </summary>
public static class ResManagerCache
{
    private const string EntryType = "Hotfix.ZodIvad";
    private const string EntryProperty = "Res";

    private static readonly CacheData Cache = new();

    static ResManagerCache() => Engine.Stopped += Cache.Clear;

    /// <summary>The running sub-app's manager, or null, logged, when there is no sub-app or its code offers none.</summary>
    public static Res.IResourceManager? GetHotfixResMan()
    {
        if (!SubAppSystem.IsCurrentValid())
        {
            Log.Error("无法获取有效的SubApp,因此无法获取Res对象");
            return null;
        }

        return Find(SubAppSystem.CurrentSubApp.Domain?.DomainShell);
    }

    /// <summary>The manager that a domain's code offers, looked up once for each domain.</summary>
    internal static Res.IResourceManager? Find(IDomainShell? domain)
    {
        if (domain is not null && Cache.domain?.TryGetTarget(out var known) == true && known == domain
            && Cache.resMan?.TryGetTarget(out var kept) == true)
        {
            return kept;
        }

        if (domain?.GetType(EntryType) is not { } entry)
        {
            Log.Error("无法获ZodIvad,因此无法获取Res对象");
            return null;
        }

        if (ILReflectCache.GetProperty(entry, EntryProperty, isStatic: true) is not { GetMethod: { } getter })
        {
            Log.Error("无法获取ZodIvad.Res,因此无法获取Res对象");
            return null;
        }

        var manager = entry.Invoke(getter, null, null) as Res.IResourceManager;
        Cache.domain = new WeakReference<IDomainShell>(domain);
        Cache.resMan = manager is null ? null : new WeakReference<Res.IResourceManager>(manager);
        return manager;
    }

    /// <summary>The domain last asked and the manager found in it, both held weakly.</summary>
    public sealed class CacheData
    {
        public WeakReference<IDomainShell>? domain;
        public WeakReference<Res.IResourceManager>? resMan;

        internal void Clear() => (domain, resMan) = (null, null);
    }
}
