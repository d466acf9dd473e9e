using JQV.Impl.Switching;

namespace App.Main;

/// <summary>Back goes to the last module scene, and Quit to the sub-app before. Both are dropped during a switch.</summary>
public class BundleCastingHandler(string mainSubAppId = BundleLaunchProcedure.MainSubAppId) : CastingHandler
{
    public override void OnBack(object? data)
    {
        if (IsIgnored(MessageNames.Back))
            return;

        var lastModule = Scene.GoBackManager?.Peek(Scene.Tag.Module);
        if (lastModule is SceneGoBackInfo { SubAppId: { Length: > 0 } id } && id != RunningSubApp.Id)
            OnQuit(data);
        else
            Scene.GoBack(AnimationOf(data));
    }

    public override void OnQuit(object? data) => QuitAsync(data).Forget();

    private static bool IsIgnored(MessageNames message)
    {
        if (!Scene.HasSession)
            return false;

        Log.Info($"当前场景跳转未结束,忽略{message}请求");
        return true;
    }

    private async Task QuitAsync(object? data)
    {
        if (IsIgnored(MessageNames.Quit))
            return;

        if (Scene.GoBackManager is not AppMainGoBackManager manager)
        {
            Scene.GoBackManager?.Clear();
            SubAppSystem.Launch(mainSubAppId);
        }
        else if (manager.SubAppGoBack(AnimationOf(data)) is { } session)
        {
            await session.Begin();
        }
    }
}
