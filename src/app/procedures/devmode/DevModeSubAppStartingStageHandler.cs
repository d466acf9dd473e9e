namespace App.Main;

/// <summary>The scene that the host opened has no key to come back to, so the first entry stands in for it.</summary>
public sealed class DevModeSubAppStartingStageHandler() : StageHandler(SubAppStageValue.StartDomainLoading)
{
    public override void Handle(SubApp subApp)
    {
        if (subApp.LaunchArgs.Entries is not [{ resKey: { } firstScene }, ..])
            return;

        Log.Error("当前场景没有配置catalog资源路径，跳转到其他子包后将返回entries.json中的第一个入口");
        Scene.SetCurrentSceneTag(firstScene, Scene.LoadFrom.AssetBundle, Scene.Tag.Normal);
    }
}
