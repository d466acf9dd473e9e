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
        Publish(change: zoo => zoo.With("static/map #1.txt", "map").With("segments/pond/duck.txt", "quack"));
        Start();
        Install();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damaged_and_missing_files_of_installed_parts_are_fetched_again(bool gzipped)
    {
        if (gzipped)
            Server.Publish(Manifest, Gzip(File.ReadAllBytes(Path.Combine(Server.Folder, Manifest))));

        File.WriteAllText(Local("subapp/zoo/hotfix.dll.bytes"), "damaged");
        File.Delete(Local("subapp/zoo/res/static/map #1.txt"));

        var check = Check();

        Assert.Equal((null, 2, 1), (check.Exception, check.NumFileRepaired, check.Progress));
        Assert.Equal("map", File.ReadAllText(Local("subapp/zoo/res/static/map #1.txt")));
        Assert.False(Path.Exists(Local("subapp/zoo/segments")));
        Assert.Equal(2, Assert.Single(App.Events("ORVU_ITGCHK"))["numRepaired"].AsInt());
        Play(Zoo);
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
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void A_wrong_replacement_fails_the_check_and_is_not_put_in_place()
    {
        File.WriteAllText(Local("subapp/zoo/entries.json"), "damaged");
        Server.Inject(new Fault { Path = "entries.json", WrongBytes = true });

        Assert.Equal(Reason.DownloadFailed, ReasonOf(Check()));
        Assert.Equal("damaged", File.ReadAllText(Local("subapp/zoo/entries.json")));
        Assert.Equal(Reason.SubAppDontExist, ReasonOf(SubAppIntegrityChecker.Check("nowhere")));
    }

    private static Reason ReasonOf(ICheckProcess check) =>
        Assert.IsType<SubAppIntegrityCheckException>(check.Exception).ReasonValue;

    private static byte[] Gzip(byte[] bytes)
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(bytes);

        return packed.ToArray();
    }

    private ICheckProcess Check()
    {
        var check = SubAppIntegrityChecker.Check(Zoo);
        Host.RunUntil(() => check.IsDone);
        return check;
    }
}
