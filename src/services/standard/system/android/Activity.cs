namespace JQV.Impl.Android;

/// <summary>The answers of <see cref="Activity.CheckSelfPermission"/>.</summary>
public static class PackageManager
{
    public const int PERMISSION_GRANTED = 0;
    public const int PERMISSION_DENIED = -1;
}

/// <summary>The Android activity in which the app runs.</summary>
public static class Activity
{
    /// <summary>The host class whose static field <see cref="CurrentActivityField"/> holds the activity.</summary>
    public const string PlayerClass = "com.lumwick.platform.Player";

    public const string CurrentActivityField = "currentActivity";
    public const string VersionClass = "android.os.Build$VERSION";
    public const string IntentClass = "android.content.Intent";

    /// <summary>The name under which a host class offers its constructor.</summary>
    public const string Constructor = "<init>";

    private const int FirstVersionWithRuntimePermissions = 23;

    public static INativeObject CurrentActivity =>
        NativeHost.CallStatic(PlayerClass, CurrentActivityField) as INativeObject
        ?? throw new InvalidOperationException("The host has no current activity.");

    public static int sdkVersion => (int)NativeHost.CallStatic(VersionClass, "SDK_INT")!;

    private static bool AsksForPermissions => sdkVersion >= FirstVersionWithRuntimePermissions;

    public static void RunOnUiThread(Action callback) => CurrentActivity.Call("runOnUiThread", callback);

    public static int CheckSelfPermission(string permission) =>
        AsksForPermissions ? (int)CurrentActivity.Call("checkSelfPermission", permission)! : PackageManager.PERMISSION_GRANTED;

    public static void RequestPermission(string permission, int requestCode) => RequestPermissions([permission], requestCode);

    /// <summary>Asks for those of the permissions that are not granted yet.</summary>
    public static void RequestPermissions(IEnumerable<string> permissions, int requestCode)
    {
        var missing = permissions.Where(name => CheckSelfPermission(name) != PackageManager.PERMISSION_GRANTED).ToArray();
        if (missing.Length > 0)
            CurrentActivity.Call("requestPermissions", missing, requestCode);
    }

    public static bool ShouldShowRequestPermissionRationale(string permission) =>
        AsksForPermissions && CurrentActivity.Call("shouldShowRequestPermissionRationale", permission) is true;

    public static void BackPressed() => CurrentActivity.Call("onBackPressed");

    /// <summary>A failure is logged.</summary>
    public static void StartActivity(string action) =>
        Guarded.Call(action, static action => CurrentActivity.Call("startActivity", CreateIntent(action)));

    public static void StartActivityForResult(string action, int requestCode) =>
        CurrentActivity.Call("startActivityForResult", CreateIntent(action), requestCode);

    private static object? CreateIntent(string action) => NativeHost.CallStatic(IntentClass, Constructor, action);
}
