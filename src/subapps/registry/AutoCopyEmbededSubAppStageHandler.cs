namespace Lumwick.Orvu.SubAppSys;

/// <summary>Makes sure that a starting sub-app has its record. Packaged files are copied out as they are read.</summary>
public sealed class AutoCopyEmbededSubAppStageHandler() : AsyncStageHandler(SubAppStageValue.Starting)
{
    public override Task HandleAsync(SubApp subApp)
    {
        try
        {
            if (subApp.Id != SubAppMan.DefaultSubAppId && SubAppMan.Options.alwaysCopyOnSubAppLoading)
                SubAppMan.GetData(subApp.Id);
        }
        catch (IOException failure)
        {
            Log.Error($"拷贝子包{subApp.Id}文件错误：{failure.Message}");
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }

        return Task.CompletedTask;
    }
}
