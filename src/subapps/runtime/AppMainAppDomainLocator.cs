using ScriptRuntime;
using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Finds a sub-app's code file, and the daemon's, which the main sub-app may carry. It finds no symbol files.</summary>
public sealed class AppMainAppDomainLocator : AsyncAppDomainLocator
{
    private const string DaemonFileName = "daemon.dll.bytes";

    public override async Task<(string? DllPath, string? PdbPath)> LocateAsync(string codeName)
    {
        if (codeName == DaemonAssembly.DomainName)
            return (await SubAppMan.DefaultSubAppData.GetBetterPerfFilePathAsync(DaemonFileName), null);

        var data = SubAppMan.GetData(codeName);
        if (!data.FileExists(SubAppManUtil.FILE_NAME_DLL))
            throw new FileNotFoundException("找不到子包的热更程序集");

        var path = await data.GetBetterPerfFilePathAsync(SubAppManUtil.FILE_NAME_DLL);
        return (path ?? throw new FileNotFoundException($"子包：\"{codeName}\"无法加载热更程序集!"), null);
    }
}
