/*
 * Damages installed files and checks that the integrity checker restores them from the content
 * server. The constructor publishes, starts and installs the zoo sub-app, so each test begins with
 * a sound copy on disk. Check starts a run and steps the host until it is done; the outcome,
 * failures included, is then read from the returned process, with ReasonOf for the expected
 * failures. The server's request list shows where replacements came from.
 */
using System.IO.Compression;
using System.Text;
using Orvu.Tools;
using Reason = Lumwick.Orvu.SubAppSys.SubAppIntegrityCheckException.Reason;

namespace App.Main.Tests;

public sealed class RepairTests : InstallTest
{
    private const string Manifest = "subapps/zoo/3.0.0/manifest.json";

    public RepairTests()
    {
        // The space and the # need escaping in a web address, where a bare # would start the
        // fragment and cut the name short. Install does not fetch the pond segment, which lets a
        // test see that a repair leaves it alone.
        Publish(change: zoo => zoo.With("static/map #1.txt", "map").With("segments/pond/duck.txt", "quack"));
        Start();
        Install();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damaged_and_missing_files_of_installed_parts_are_fetched_again(bool gzipped)
    {
        // Replaces the manifest with a compressed copy under the same name, so the checker has to
        // cope with both forms.
        if (gzipped)
            Server.Publish(Manifest, Gzip(File.ReadAllBytes(Path.Combine(Server.Folder, Manifest))));

        File.WriteAllText(Local("subapp/zoo/hotfix.dll.bytes"), "damaged");
        File.Delete(Local("subapp/zoo/res/static/map #1.txt"));

        var check = Check();

        Assert.Equal((null, 2, 1), (check.Exception, check.NumFileRepaired, check.Progress));
        Assert.Equal("map", File.ReadAllText(Local("subapp/zoo/res/static/map #1.txt")));
        // A part that was never installed does not count as missing.
        Assert.False(Path.Exists(Local("subapp/zoo/segments")));
        Assert.Equal(2, Assert.Single(App.Events("ORVU_ITGCHK"))["numRepaired"].AsInt());
        Play(Zoo);
    }

    [Fact]
    public void A_standalone_app_is_repaired_from_a_folder_of_its_own()
    {
        ProjectCode = "x";
        // The zoo files installed before the restart are still in the data folder. Without the
        // list service, the requests checked below come from the repair.
        Start(fetchList: false);
        File.WriteAllText(Local("subapp/zoo/entries.json"), "damaged");

        var check = Check();

        Assert.Equal((null, 1), (check.Exception, check.NumFileRepaired));
        Assert.All(Server.Requests, request => Assert.StartsWith("release/standalone/zoo/android/3.0.0/", request.Path));
    }

    [Fact]
    public void An_updated_main_sub_app_is_repaired_under_the_project_code()
    {
        Publish("main", "3.0.1");
        Start();
        Host.RunUntil(() => File.Exists(Local("app-launch.new/integrity.dat")));
        Start(fetchList: false);
        // Taken after the swap, so these are the bytes of 3.0.1 that the repair must bring back.
        var code = File.ReadAllBytes(Local("app-launch/hotfix.dll.bytes"));
        File.WriteAllText(Local("app-launch/hotfix.dll.bytes"), "damaged");

        var check = Check("main");

        Assert.Equal((null, 1), (check.Exception, check.NumFileRepaired));
        Assert.Equal(code, File.ReadAllBytes(Local("app-launch/hotfix.dll.bytes")));
        // The address carries the project code orvu, although the check was asked for the id main.
        Assert.All(Server.Requests, request => Assert.StartsWith("release/main/orvu/android/3.0.1/", request.Path));
    }

    [Theory]
    [InlineData("../escaped", "00")]
    [InlineData("/escaped", "00")]
    [InlineData("hotfix.dll.bytes", "")]
    public void A_manifest_entry_that_leads_out_or_has_no_hash_is_refused(string path, string hash)
    {
        Server.Publish(Manifest, Encoding.UTF8.GetBytes($$"""{ "code": { "{{path}}": "{{hash}}" } }"""));
        Server.ClearRequests();

        Assert.Equal(Reason.Uncaught, ReasonOf(Check()));
        // The manifest is the one thing requested: the entry is refused before any file is fetched
        // for it. The hash 00 is not empty, so in the first two cases the path alone is at fault.
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void A_wrong_replacement_fails_the_check_and_is_not_put_in_place()
    {
        File.WriteAllText(Local("subapp/zoo/entries.json"), "damaged");
        Server.Inject(new Fault { Path = "entries.json", WrongBytes = true });

        Assert.Equal(Reason.DownloadFailed, ReasonOf(Check()));
        // The downloaded bytes are compared before they replace anything, so the old content is
        // still there.
        Assert.Equal("damaged", File.ReadAllText(Local("subapp/zoo/entries.json")));
        // The host is not stepped here, so an unknown id has to fail within the call itself.
        Assert.Equal(Reason.SubAppDontExist, ReasonOf(SubAppIntegrityChecker.Check("nowhere")));
    }

    /// <summary>
    /// Also fails when the check ended without an exception, since null is not of the expected
    /// type.
    /// </summary>
    private static Reason ReasonOf(ICheckProcess check) =>
        Assert.IsType<SubAppIntegrityCheckException>(check.Exception).ReasonValue;

    private static byte[] Gzip(byte[] bytes)
    {
        var packed = new MemoryStream();
        // The gzip stream writes its last block and trailer when disposed, so the bytes may be
        // taken only after this scope. ToArray still works on the memory stream that is closed
        // with it.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(bytes);

        return packed.ToArray();
    }

    private ICheckProcess Check(string id = Zoo)
    {
        var check = SubAppIntegrityChecker.Check(id);
        Host.RunUntil(() => check.IsDone);
        return check;
    }
}
