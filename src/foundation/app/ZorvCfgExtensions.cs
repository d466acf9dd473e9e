using Lumwick.Zorv;

namespace Lumwick.Orvu;

/// <summary>The keys of the packaged configuration that the app reads. A missing key gives null.</summary>
public static class ZorvCfgExtensions
{
    private const string StandaloneProjectCode = "x";

    public static string? ProjectCode(this ZorvCfg.AppClass app) => app["project_code"];

    public static string? SubAppCodeName(this ZorvCfg.AppClass app) => app["code_name"];

    public static bool IsStandaloneApp(this ZorvCfg.AppClass app) => app.ProjectCode() == StandaloneProjectCode;
}
