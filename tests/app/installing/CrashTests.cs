/*
 * Checks that a download or update can be broken off at any captured moment without leaving a
 * damaged sub-app that passes as installed. While the download runs, CopyIfNew copies the data
 * folder whenever a new set of files appears. Each copy then becomes the data folder of a fresh
 * start, first offline to judge what was left, then online to prove that installing repairs it.
 */
using System.Diagnostics;
using Orvu.Packer;

namespace App.Main.Tests;

/// <summary>A copy of the data folder, taken while the app works in it, is what a kill at that moment would leave.</summary>
public sealed class CrashTests : InstallTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_kill_during_a_download_a_sub_app_is_whole_or_unplayable(bool isUpdate)
    {
        List<PackedSubApp> versions = [Publish()];
        Start();
        if (isUpdate)
        {
            Install();
            versions.Add(Publish(version: "3.0.1", change: zoo => zoo
                .With("lion.txt", "roar")
                .With("code/Lion.cs", "class Lion;")));
            Start();
        }

        var (entry, copies) = (Queue(Zoo), new Dictionary<string, string>());
        Host.RunUntil(() =>
        {
            CopyIfNew(copies);
            return entry.IsDone;
        });

        // Makes sure that at least one copy was taken in the middle of unpacking, without which
        // the test would prove little.
        Assert.Contains(copies.Keys, state => state.Contains("unsafe.mk"));
        foreach (var copy in copies.Values)
        {
            DataFolder = copy;
            Start(online: false);
            // During an update either version may be found, but it must be complete; a mixture has
            // to count as not installed.
            Assert.True(!SubAppMan.GetData(Zoo).CheckIsInstalled() || versions.Exists(IsInstalledWhole), copy);

            Start();
            Install();
            Assert.True(IsPlayable(Zoo) && IsInstalledWhole(versions[^1]), copy);
        }
    }

    private static bool IsInstalledWhole(PackedSubApp version) => version.Files
        .Where(file => file.PartKey is not null)
        .All(file => File.ReadAllBytes(Local($"subapp/{Zoo}/{file.Path}")).SequenceEqual(file.Bytes));

    private void CopyIfNew(Dictionary<string, string> copies)
    {
        string[] folders = [Local($"subapp/{Zoo}"), Path.Combine(Paths.Temporary, "dl_temp")];
        // The key is the sorted list of file names directly in both folders, so a file that merely
        // grows brings no new copy, while one that appears or vanishes does.
        var state = string.Join(' ', folders.Where(Directory.Exists).SelectMany(Directory.GetFiles).Order());
        var copy = Path.Combine(Root, $"killed-{copies.Count}");
        if (!copies.TryAdd(state, copy))
            return;

        // Another process, which the locks on open files do not hold up.
        using var copying = Process.Start(new ProcessStartInfo("cp", ["-a", DataFolder, copy]) { RedirectStandardError = true })!;
        // Waiting inside the condition of RunUntil holds back the next frame until the copy is
        // finished.
        copying.WaitForExit();
    }
}
