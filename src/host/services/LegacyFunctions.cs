/*
 * Wraps single host routes as plain methods. Most go through Call, which hands the route to
 * Product.OpenProtocol.Invoke; that composes the text, sends it through OpenProtocol and
 * CallStatic here, and unpacks the reply. Text turns missing data into an empty text, and the
 * methods put their own fallbacks on top. The calls block until the host replies, and an exception
 * from the native call is caught only in ReadSwitch.
 */
using System.Globalization;

namespace Lumwick.Orvu.Product;

/// <summary>Shortcuts that each send one route, and give a fixed fallback value when the host fails.</summary>
public static partial class LegacyFunctions
{
    private const string WelcomeStateKey = "welcome_re_state";
    private const int DefaultAge = 5;
    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>Calls a static method of the host class.</summary>
    public static void CallStatic(string method, params object?[] args) => CallStatic<object>(method, args);

    /// <inheritdoc cref="CallStatic"/>
    public static T? CallStatic<T>(string method, params object?[] args) =>
        NativeHost.CallStatic(Route.HostClass, method, args) is { } result ? (T)result : default;

    /// <summary>Sends a complete route and returns the reply as the host wrote it.</summary>
    public static string? OpenProtocol(string fullRoute) => CallStatic<string>(Route.HostMethod, fullRoute);

    public static void OpenSettings()
    {
        Log.Info("打开设置");
        Call("base/jumpToSystemSettingPage");
    }

    /// <summary>
    /// An empty key is answered with false without asking the host.
    /// </summary>
    public static bool IsAppInstalled(string? appKey) => !string.IsNullOrEmpty(appKey)
        && AskAboutApp("apk/isAppInstalled", appKey);

    public static bool ExistsApk(string appKey) => AskAboutApp("apk/existsApk", appKey);

    public static bool CheckDownloadMarket() => Call("apk/checkDownloadMarket")?.To<bool>() ?? false;

    /// <summary>Shows the banner; the host decides where.</summary>
    public static void ShowAdView(int layout = 0) => Call("ad/showBanner");

    public static void HideAdView() => Call("ad/removeBanner");

    public static bool ShowInsertScreenNative()
    {
        Call("business/showInterstitial");
        // True whatever the host replied, so it does not prove that something was shown.
        return true;
    }

    public static void RequestAdList(string adPlace) => Call("business/requestAdList", new { type = adPlace });

    public static void AddLumwickWebView() => Call("business/openWebNavigator");

    public static void ShowToast(string text)
    {
        Call("util/showToast", new { toastStr = text, isForce = true });
        Log.Info($"TOAST: {text}");
    }

    /// <summary>
    /// The reply may come wrapped in quotation marks, which are trimmed. An empty or missing reply
    /// falls back to the language of the device.
    /// </summary>
    public static string GetLanguage() =>
        Text("base/getLanguage").Trim('"') is { Length: > 0 } language ? language : GetSystemLang();

    /// <summary>The app's code for the language of the device.</summary>
    public static string GetSystemLang() => Device.SystemLanguage switch
    {
        "ChineseSimplified" => "zh",
        "ChineseTraditional" => "zht",
        "Spanish" => "es",
        "Portuguese" => "pt",
        "Indonesian" => "id",
        "Estonian" => "en",
        var name => name[..2].ToLowerInvariant(),
    };

    public static void ShowVerify(int kind, string place) => Call("business/showVerify", new { kind, place });

    /// <summary>The size of the storage as the host words it, such as "64.00 GB".</summary>
    public static string GetSDTotalSize() => Text("base/getSDTotalSize");

    /// <summary>When the host's wording cannot be read, the free size stands in.</summary>
    public static long GetSDTotalSizeInMB()
    {
        var text = GetSDTotalSize();
        // The patterns cut off the unit and the one character before it, so a separator must stand
        // there. "64.00 GB" gives "64.00" times 1,000, which is 64000, and "1.5 TB" gives 1500000.
        // The units are decimal here, while the free size is divided by 1,048,576.
        var (number, megabytesPerUnit) = text switch
        {
            [.. var gigabytes, _, 'G', 'B'] => (gigabytes, 1_000),
            [.. var terabytes, _, 'T', 'B'] => (terabytes, 1_000_000),
            _ => ("", 0),
        };
        // The invariant culture reads "." as the decimal point whatever the device's language.
        // Other wordings leave an empty number, which fails to parse and leads to the fallback,
        // itself -1 when the free size is unknown.
        if (decimal.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var size))
            return (long)(size * megabytesPerUnit);

        Log.Error($"无法解析SD卡总大小字符串：{text}");
        return GetSDCardAvailableSizeInMB();
    }

    /// <summary>-1 when unknown.</summary>
    public static long GetSDAvailableSizeByte() => Call("util/getSDAvailableSizeByte")?.To<long>() ?? -1;

    /// <summary>-1 when unknown, or when nothing is free.</summary>
    public static long GetSDCardAvailableSizeInMB() =>
        GetSDAvailableSizeByte() is > 0 and var bytes ? bytes / BytesPerMegabyte : -1;

    /// <summary>
    /// OpenProtocol lists this route and base/getKeyChain in CarrySecrets, so its own log lines
    /// leave out the key and value. A renamed route must be changed there too.
    /// </summary>
    public static void SetKeyChain(string key, string value) => Call("base/setKeyChain", new { key, value });

    public static string GetKeyChain(string key)
    {
        EngineLog.Error($"GetKeyChain:{key}");
        // An empty text may mean a stored empty value, a missing one or a failed call.
        return Text("base/getKeyChain", new { key });
    }

    public static bool DeleteKeyChain(string key)
    {
        EngineLog.Error($"DeleteKeyChain:{key}");
        Call("base/deleteKeyChain", new { key });
        // The host's reply is not looked at, so true does not confirm the deletion.
        return true;
    }

    /// <summary>A switch of the host: "0" for off and "1" for on. Only the welcome state has further values.</summary>
    public static string GetStringForKey(string key)
    {
        // "0" is returned for any key. For an ordinary key the rest becomes "1", a failed read
        // included; for the welcome state an empty value becomes "2" and others, such as "3", pass
        // unchanged.
        var value = ReadSwitch(key);
        if (value == "0")
            return value;

        if (key != WelcomeStateKey)
        {
            if (value == "")
                Log.Info("获取到的广告开关的key值为空，安卓默认为开启所以返回1");

            return "1";
        }

        if (value == "")
            return "2";

        Log.Info($"welcome_re_state0：{value}");
        return value;
    }

    public static void DLApk(string url, string key, int adType, bool rightNow) =>
        Call("file/dlApk", new { url, appKey = key, adType, rightNow });

    /// <summary>
    /// "-1" stands for a failed call or a reply without data.
    /// </summary>
    public static string GetApkDlProgress(string url, string key) =>
        Call("file/getApkDlProgress", new { url, appKey = key })?.AsString() ?? "-1";

    /// <summary>Asks the host for its exit dialog.</summary>
    public static void ShowClosingAdvertisement()
    {
        Log.Info("showExitGameDialog");
        Call("game/showExitGameDialog");
    }

    public static void ShowRest() => Call("business/showRest");

    public static void ShowParentCenter() => Call("business/showParentCenter");

    /// <summary>
    /// Only 1 counts as an update; a missing reply compares as null and gives false.
    /// </summary>
    public static bool IsUpdate() => Call("business/getAppUpdateStatus")?.To<int>() == 1;

    public static void LaunchLumwickUpdate() => Call("business/launchLumwickUpdate");

    public static string GetAndroidID() => Text("base/getAndroidId");

    public static void GiveMePraise(string key) => Call("util/giveMePraise", new { appKey = key });

    public static string GetAge4Umeng() => Text("business/getAge4Umeng");

    public static int GetAppAge()
    {
        // Only a missing reply gives the default of 5; an age of 0 from the host is returned as it
        // is.
        if (Call("business/getAppAge")?.To<int>() is not { } age)
            return DefaultAge;

        Log.Info($"GetAppAge: {age}");
        return age;
    }

    /// <summary>
    /// The name is qualified because the OpenProtocol method of this class hides the class of that
    /// name. The success flag is dropped, so a failure and a success without data both give null.
    /// </summary>
    private static LWJsonObject? Call(string route, object? argument = null) => Product.OpenProtocol.Invoke(route, argument).Data;

    private static string Text(string route, object? argument = null) => Call(route, argument)?.AsString() ?? "";

    // The host wraps its object of flags in a JSON string.
    private static bool AskAboutApp(string route, string appKey) =>
        LWJson.Deserialize(Text(route, new { appKeys = new[] { appKey } }))?.AsDictionary()?.GetValueOrDefault(appKey)?.AsBool()
        ?? false;

    /// <summary>
    /// An exception becomes an empty text, which GetStringForKey then treats like a switch without
    /// a value.
    /// </summary>
    private static string ReadSwitch(string key)
    {
        try
        {
            return Text("base/getStringForKey", new { key });
        }
        catch (Exception)
        {
            Log.Info($"GetStringForKey is Error : {key}");
            return "";
        }
    }
}
