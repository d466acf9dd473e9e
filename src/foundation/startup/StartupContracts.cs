namespace Lumwick.Orvu;

/// <summary>One way of starting the app, chosen by the project code of the packaged configuration.</summary>
public interface ILaunchProcedure
{
    /// <summary>The code that selects this procedure. Null matches only an absent code, not an empty one.</summary>
    string? ProjectCode { get; }

    /// <summary>Adds the start-up steps in the order in which they must run.</summary>
    void BuildStartup(AppStartupster startupster);

    /// <summary>Called once, after the steps have run and the first scene has loaded.</summary>
    void Launch();
}

/// <summary>A start-up step.</summary>
public interface IAppStartup
{
    string Name { get; }

    void Execute();
}

/// <summary>A start-up step that the next one waits for.</summary>
public interface IAsyncAppStartup
{
    string Name { get; }

    Task ExecuteAsync();
}

/// <summary>A start-up step with a report to append to its timing line.</summary>
public interface IReportableStartup
{
    string GetReport();
}
