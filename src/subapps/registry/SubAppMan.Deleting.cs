namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppMan
{
    /// <summary>Deletes a sub-app's local files. One that the app package carries is at once available again.</summary>
    public static void Delete(string id) => DeleteInternal(id, isAsync: false).GetAwaiter().GetResult();

    /// <inheritdoc cref="Delete(string)"/>
    public static Task DeleteAsync(string id) => DeleteInternal(id, isAsync: true);

    public static void Delete(string id, string segmentName) => Installed(id)?.DeleteSegment(segmentName);

    public static Task DeleteAsync(string id, string segmentName) => DeleteAsync(id, [segmentName]);

    public static void Delete(string id, IEnumerable<string> segmentNames) => Installed(id)?.DeleteSegments(segmentNames);

    public static Task DeleteAsync(string id, IEnumerable<string> segmentNames) =>
        Installed(id)?.DeleteSegmentsAsync(segmentNames) ?? Task.CompletedTask;

    public static void DeleteAllSegments(string id) => Installed(id)?.DeleteAllSegments();

    public static void DeleteAll() => DeleteAllInternal(isAsync: false).GetAwaiter().GetResult();

    public static Task DeleteAllAsync() => DeleteAllInternal(isAsync: true);

    /// <summary>Deletes a folder whatever its state, and restores the sub-app if the app package carries it.</summary>
    public static void DeleteSubAppInternal(string folder, string id)
    {
        FiDi.Delete(folder);
        GetData(id, createIfNull: false)?.RefreshInfo();
        CreatePartialSubApp(id);
    }

    /// <param name="isAsync">When false, the task is complete on return.</param>
    private static async Task DeleteInternal(string id, bool isAsync)
    {
        Logger.Info($"正在删除子包：{id}");
        var data = GetData(id);
        if (data.Exists)
        {
            SubAppManUtil.CreateUnsafeMark(data.WritableFolder);
            if (isAsync)
                await FiDi.DeleteAsync(data.WritableFolder);
            else
                FiDi.Delete(data.WritableFolder);
        }

        data.RefreshInfo();
        CreatePartialSubApp(data.Id);
        Logger.Info($"子包删除完毕：{id}");
    }

    private static async Task DeleteAllInternal(bool isAsync)
    {
        await DeleteInternal(DefaultSubAppId, isAsync);
        foreach (var data in Records.Values.Where(data => data.Exists).ToArray())
            await DeleteInternal(data.Id, isAsync);

        Embedded.ForEach(CreatePartialSubApp);
    }

    private static SubAppManagementData? Installed(string id) =>
        GetData(id, createIfNull: false) is { Exists: true } data ? data : null;
}
