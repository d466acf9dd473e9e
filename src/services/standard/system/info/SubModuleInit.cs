namespace JQV.Impl.Info;

/// <summary>Gives <see cref="Sys"/> the device information.</summary>
public static class SubModuleInit
{
    public static void Execute() => Sys.SetInstance(new BasicInfo());
}
