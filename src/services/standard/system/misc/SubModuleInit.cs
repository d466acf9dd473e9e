namespace JQV.Impl.Misc;

/// <summary>Gives <see cref="Sys"/> the toasts.</summary>
public static class SubModuleInit
{
    public static void Execute() => Sys.SetInstance(new DefaultMisc());
}
