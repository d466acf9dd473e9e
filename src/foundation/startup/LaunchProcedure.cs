namespace Lumwick.Orvu;

/// <summary>The registry of launch procedures.</summary>
public static class LaunchProcedure
{
    private static readonly List<ILaunchProcedure?> Procedures = [];

    static LaunchProcedure() => Engine.Stopped += Procedures.Clear;

    /// <summary>The registration lasts until the engine stops.</summary>
    public static void Register(ILaunchProcedure? procedure) => Procedures.Add(procedure);

    /// <summary>Lets the first procedure with this code build its steps, and returns it. Null when there is none.</summary>
    public static ILaunchProcedure? Launch(string? projectCode, AppStartupster startupster)
    {
        var chosen = Procedures.Find(procedure => procedure is not null && procedure.ProjectCode == projectCode);
        chosen?.BuildStartup(startupster);
        return chosen;
    }
}
