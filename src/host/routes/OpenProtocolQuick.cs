namespace Lumwick.Orvu.Product;

/// <summary>Shortcuts over single routes.</summary>
public static class OpenProtocolQuick
{
    private const string OpenIdKey = "OpenID";

    /// <summary>The account's id; empty when the host does not give one.</summary>
    public static string GetOpenID()
    {
        var (_, data) = OpenProtocol.Invoke("account/getBaseHeadInfo", new { headKeys = new[] { OpenIdKey } });
        if (data.Members().Text(OpenIdKey) is { } id)
            return id;

        Log.Error("无法获取OpenID");
        return "";
    }
}
