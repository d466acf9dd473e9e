namespace JQV.Impl.Perf;

/// <summary>Gives <see cref="Sys"/> the performance evaluator, which has not evaluated yet.</summary>
public static class SubModuleInit
{
    public static void Execute() => Sys.SetInstance(new AndroidPerf());
}
