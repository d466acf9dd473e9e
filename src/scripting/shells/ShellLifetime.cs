using System.Runtime.CompilerServices;

namespace ScriptRuntime;

/// <summary>Ends shells with their domain, so that one which somebody kept cannot hold the unloaded code in memory.</summary>
internal static class ShellLifetime
{
    // Weak, because every lookup makes a shell and most are dropped at once.
    private static readonly ConditionalWeakTable<IDomainShell, ConditionalWeakTable<IDisposable, object?>> ShellsByDomain = [];

    public static void EndWith(this IDisposable shell, IDomainShell domain) =>
        ShellsByDomain.GetOrAdd(domain, Watch).Add(shell, null);

    private static ConditionalWeakTable<IDisposable, object?> Watch(IDomainShell domain)
    {
        var shells = new ConditionalWeakTable<IDisposable, object?>();
        domain.OnDestroy?.AddListener(() =>
        {
            foreach (var (shell, _) in shells)
                shell.Dispose();
        });
        return shells;
    }
}
