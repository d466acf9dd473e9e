/*
 * Answers, by method name, the calls made on the object that DesktopHost.CallStatic returns as the
 * current activity: with a fixed value, the caller's own fallback, or work handed to the engine.
 */
using JQV.Impl.Android;

namespace Orvu.Desktop;

/// <summary>The activity, and every object on the way from it to the manifest's meta-data. All permissions are granted.</summary>
internal sealed class DesktopActivity : INativeObject
{
    /// <summary>
    /// DeviceRoutes.AppConfigJson reports this too, so both answers agree.
    /// </summary>
    public const string Channel = "A000";

    public object? Call(string method, params ReadOnlySpan<object?> arguments)
    {
        switch (method)
        {
            // Returning itself brings the next call of the chain back to this switch.
            case "getPackageManager" or "getApplicationInfo" or "metaData":
                return this;
            // Must precede the general getString case, which also matches and would return the
            // fallback.
            case "getString" when arguments is ["UMENG_CHANNEL", _]:
                return Channel;
            // With a key but no fallback, the call reaches the default case and throws.
            case "getString" or "getBoolean" or "getInt" or "getFloat" when arguments is [string, var fallback]:
                return fallback;
            case "checkSelfPermission":
                return PackageManager.PERMISSION_GRANTED;
            case "shouldShowRequestPermissionRationale":
                return false;
            case "requestPermissions":
                return null;
            case "runOnUiThread" when arguments is [Action callback]:
                Engine.Post(callback);
                return null;
            case "onBackPressed":
                InputFeed.KeyDown(KeyCode.Escape);
                InputFeed.KeyUp(KeyCode.Escape);
                return null;
            case "startActivity" or "startActivityForResult" when arguments is [var action, ..]:
                throw new NotSupportedException($"The desktop has no activity for {action}.");
            default:
                throw new MissingMemberException(nameof(Activity), method);
        }
    }
}
