using Lumwick.Orvu.Product;
using Lumwick.Orvu.SubAppSys;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>What is known about one applet's folder as of the last refresh.</summary>
public sealed class CocosAppletData
{
    private const string ManifestFileName = "manifest.dat";

    public CocosAppletData(string id)
    {
        Id = FolderPaths.CheckedId(id);
        WritableFolder = PathUtil.Combine(CocosAppletsMan.RootDataFolder, id);
        RefreshInfo(RefreshFlag.All);
    }

    /// <summary>What a refresh reads again. Without <see cref="BasicInfo"/> it reads nothing.</summary>
    [Flags]
    public enum RefreshFlag
    {
        None = 0,
        BasicInfo = 1,
        Manifest = 2,
        All = 0xFF,
    }

    /// <summary>Chooses the refresh that comes before a check.</summary>
    public enum CheckAccuracy
    {
        Low,
        Medium,
        High,
    }

    public string Id { get; }

    public string WritableFolder { get; }

    /// <summary>Whether the applet is installed and has the folders that it needs.</summary>
    public bool Exists { get; private set; }

    public CocosAppletManifest Manifest { get; } = new();

    public string? NumberId => Manifest.id;

    public int Version => Manifest.appletVersion;

    private static Log.ILogger Logger => CocosAppletsMan.Logger;

    private string ManifestPath => PathUtil.Combine(WritableFolder, ManifestFileName);

    public static RefreshFlag GetRefreshFlagByAccuracy(CheckAccuracy accuracy) =>
        accuracy == CheckAccuracy.High ? RefreshFlag.All : RefreshFlag.BasicInfo | RefreshFlag.Manifest;

    public void RefreshInfo(RefreshFlag flag)
    {
        Logger.Info($"开始读取cocos子包信息：{Id}");
        if (!flag.HasFlag(RefreshFlag.BasicInfo))
            return;

        Exists = false;
        if (!FiDi.Exists(WritableFolder).IsDirectory)
            return;

        Report("文件夹存在");
        var unfinished = SubAppManUtil.HasUnsafeMark(WritableFolder, checkExpiration: false);
        if (unfinished)
            Report(" holds an unpack that did not finish");

        var described = !unfinished && (!flag.HasFlag(RefreshFlag.Manifest) || (ReadManifest() && Version > 0));
        var complete = HasRequiredFolders(PathUtil.Combine(WritableFolder, Id));
        Exists = (described && complete) || CheckInstallPlayable();
        Report($"存在性判定结果：{Exists}");
    }

    /// <summary>Refreshes first. A pack that the store installed with the app always counts.</summary>
    public bool CheckIsInstalled(CheckAccuracy accuracy)
    {
        RefreshInfo(GetRefreshFlagByAccuracy(accuracy));
        if (GoogleAssetDelivery.IsInstallDownload(Id))
        {
            Exists = true;
            Log.Warning("Cocos:谷歌内置");
        }

        return Answer(nameof(CheckIsInstalled), Exists);
    }

    /// <summary>Whether the server has a newer version. It does not refresh.</summary>
    public bool CheckNeedsUpdate() => Exists
        ? Answer(nameof(CheckNeedsUpdate), CocosAppletsMan.Service.CheckNeedsUpdate(Id))
        : Absent(nameof(CheckNeedsUpdate));

    /// <summary>Whether the applet is installed and the server does not insist on an update.</summary>
    public bool CheckPlayable() => CheckIsInstalled(CheckAccuracy.Medium)
        ? Answer(nameof(CheckPlayable), CocosAppletsMan.Service.GetUpdateInfo(Id) is not { isForcedUpdate: true })
        : Absent(nameof(CheckPlayable));

    /// <summary>Whether a copy of the applet was installed under "subapp" in the working folder.</summary>
    public bool CheckInstallPlayable() => HasRequiredFolders(PathUtil.Combine(SubAppManUtil.SUB_APP_FOLDER_NAME, Id));

    /// <summary>
    /// Says that the folder is being unpacked into. Until the manifest of the new files is saved, the folder counts as no
    /// installed applet, so that a failed or killed unpack, which leaves old and new files mixed, is removed at the next start.
    /// </summary>
    internal static void MarkUnfinished(string folder) => SubAppManUtil.CreateUnsafeMark(folder);

    /// <summary>Saves the manifest of files that are all in place, and then lifts the mark of an unfinished unpack.</summary>
    /// <inheritdoc cref="SaveManifest"/>
    internal IOException? SaveFinishedManifest()
    {
        if (SaveManifest() is { } failure)
            return failure;

        SubAppManUtil.RemoveUnsafeMark(WritableFolder);
        return null;
    }

    /// <returns>The error that kept the file from being written, which has been logged; null after success.</returns>
    public IOException? SaveManifest()
    {
        Report("正在保存manifest");
        try
        {
            FiDi.WriteAllText(ManifestPath, LWJson.Serialize(Manifest));
            return null;
        }
        catch (IOException failure)
        {
            if (failure.Message.Contains("disk"))
                Log.Info(failure);
            else
                Log.Error(failure);

            return failure;
        }
    }

    private bool ReadManifest()
    {
        if (!FiDi.Exists(ManifestPath).IsFile)
        {
            Report(" manifest文件不存在");
            return false;
        }

        Report(" 开始读取manifest");
        var text = FiDi.ReadAllText(ManifestPath);
        Logger.Info($"manifest内容：{text}");
        try
        {
            var stored = LWJson.Deserialize(text)?.To(typeof(CocosAppletManifest)) as CocosAppletManifest;
            Manifest.CopyFrom(stored ?? throw new FormatException("It holds no JSON object."));
            return true;
        }
        catch (Exception failure)
        {
            Logger.Error($"Cannot parse {ManifestPath}: {failure.Message}");
            return false;
        }
    }

    private bool HasRequiredFolders(string root)
    {
        string[] required = [PathUtil.Combine(root, Util.DIR_RES), PathUtil.Combine(root, Util.DIR_SRC)];
        var missing = Array.Find(required, folder => !FiDi.Exists(folder).IsDirectory);
        if (missing is not null)
            Report($"关键文件夹不存在：{missing}");

        return missing is null;
    }

    private bool Answer(string question, bool answer)
    {
        Report($" {question}: {answer}");
        return answer;
    }

    private bool Absent(string question)
    {
        Report($" {question}1: 子包不存在");
        return false;
    }

    private void Report(string text) => Logger.Info($"cocos子包：{Id}{text}");
}
