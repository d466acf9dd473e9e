/*
 * Offers a text field and a button that write a new version file for the default sub-app. The
 * field keeps its text in _ver, the button passes that to Modify, and Modify's outcome is both
 * logged and shown as a toast.
 */
using System.Text.RegularExpressions;

namespace App.Main;

/// <summary>A debug option that gives the main sub-app another version from the next start on, to try out updates.</summary>
public static partial class SubAppVersionModifier
{
    private static string _ver = "";

    static SubAppVersionModifier() => Engine.Stopped += () => _ver = "";

    [GeneratedRegex(@"\d+\.\d+\.\d+")]
    private static partial Regex ThreeNumbers { get; }

    public static void Init()
    {
        AppCheats.Add(Cheat.Entry.StringField("主体版本号", _ver, text => _ver = text));
        AppCheats.AddButton("修改版本号", DoModify);
    }

    public static void DoModify() => DoModify(_ver);

    public static void DoModify(string? ver) => ShowToast(Modify(ver));

    public static void ShowToast(string msg)
    {
        Log.Info(msg);
        Toast.Force(msg);
    }

    /// <summary>Gives the outcome, as the tester is told it.</summary>
    private static string Modify(string? version)
    {
        if (string.IsNullOrEmpty(version))
            return "版本号为空.";

        var main = SubAppMan.DefaultSubAppData;
        var path = main.GetExistingFilePath(SubAppManUtil.FILE_NAME_VERSION);
        // A version file that is missing or lies in the packaged assets ends the attempt here,
        // before anything is written.
        if (string.IsNullOrEmpty(path) || FiDi.IsStreamingAssetPath(path))
            return "无法修改版本号.";

        if (!ThreeNumbers.IsMatch(version))
            return "版本号格式错误";

        // The names of the anonymous type's members become the JSON keys, so renaming a local
        // changes the file.
        var json = LWJson.Serialize(new { version, revision = $"{Time.Clock.GetLocalNow():yyyyMMddHHmmss}" });
        FiDi.WriteAllText(PathUtil.Combine(main.WritableFolder, SubAppManUtil.FILE_NAME_VERSION), json);
        return "版本号修改完毕，请重启App！";
    }
}
