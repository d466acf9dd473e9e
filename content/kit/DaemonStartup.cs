/// <summary>The entry of an assembly that is loaded as the app's daemon domain. It calls the register hooks.</summary>
internal static class DaemonStartup
{
    private static void Run() => DomainHooks.CallEach<ExecuteOnRegisterAttribute>();
}
