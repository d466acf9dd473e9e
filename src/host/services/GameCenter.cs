/*
 * Opens the host's parent and agreement pages and answers what the channel allows. IsAbroad,
 * worked out from the channel on each read, decides both whether the parent centre is offered and
 * which agreement is shown.
 */
namespace Lumwick.Orvu.Product;

/// <summary>The host's pages for parents, and which of them the distribution channel offers.</summary>
public static class GameCenter
{
    public static bool CommonNeedShowParentCenter => !IsAbroad;

    public static bool NeedShowPrivacyAgreement => true;

    private static bool IsAbroad => Sys.Info.ChannelInfo is { IsForeignChannel: true } or { IsMainlandChannelOversea: true };

    public static void ShowParentCenter()
    {
        Log.Info("家长中心展示");
        LegacyFunctions.ShowParentCenter();
    }

    public static void ShowPrivacyAgreement()
    {
        if (IsAbroad)
            OpenProtocol.Invoke("account/showOverseaAgreement");
        else
            OpenProtocol.Invoke("account/showPrivacyAgreement", new { isVertical = Sys.Info.IsPortrait });
    }

    /// <summary>
    /// False also stands for a failed call or a reply without data.
    /// </summary>
    public static bool IsLogin() => OpenProtocol.Invoke("account/isLogin").Data?.To<bool>() ?? false;

    public static bool CanShowMv() => Sys.Info.ChannelInfo.IsMainlandChannel;

    public static void GoPlayMv() => Request.OpenProtocol("video/playMv");
}
