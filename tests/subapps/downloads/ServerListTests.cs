/*
 * Feeds server replies, damaged lists and cached files to the code that builds the sub-app data
 * model, and checks which entries survive. The conversion tests work on JSON text in memory,
 * through ToDataModel and SegmentsOf. The service tests go through the test host instead: they put
 * files, device information or native answers in place, call Start, and only then create a
 * BundleSubAppDataServiceV2 and query it.
 */
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class ServerListTests : SubAppTest
{
    /// <summary>
    /// 4 × 1,048,576 = 4,194,304 bytes, the bound that both runs over damaged lists hand to
    /// Damage.Check.
    /// </summary>
    private const long MostBytes = 4 << 20;

    /// <summary>
    /// Records no language of its own, so whether it counts for the device depends on the
    /// LastLanguage that the test sets.
    /// </summary>
    private const string Cached = """{ "SubApps": [{ "Id": "farm" }] }""";

    [Fact]
    public void A_reply_becomes_entries_with_whole_addresses_on_the_known_mirrors()
    {
        // Each odd value has its own rule. Cloud 1 is listed twice and the later "one/" wins;
        // cloud 2 has no domain, so "y" is dropped; "three" has no slash and is joined as it
        // stands, giving "threez". A blank version code becomes "0.0.0", and only the first
        // picture domain is used.
        var reply = LWJson.Deserialize<BundleSubAppResponseData>("""
            {
              "picDomainList": ["pics/", "unused/"],
              "fileDomainList": [
                { "cloudID": 1, "domainPathUrl": "old/" }, { "cloudID": 3, "domainPathUrl": "three" },
                { "cloudID": 1, "domainPathUrl": "one/" }],
              "subPackageData": [{
                "packageIdent": "farm", "coverUrl": "farm.png", "clientTag": ",a,, b,", "subPackageLangFileData": null,
                "subPackageFileInfo": { "subPackageVerCode": " ", "fileUrlData": [
                  { "cloudID": 1, "fileUrl": "x" }, { "cloudID": 2, "fileUrl": "y" }, { "cloudID": 3, "fileUrl": "z" }] } }]
            }
            """)!;

        var farm = Assert.Single(reply.ToDataModel().SubApps);

        Assert.Equal(["one/x", "threez"], farm.DefaultResource!.DownloadUrls!);
        // Splitting ",a,, b," at the commas gives three empty pieces, which are dropped; the space
        // in " b" stays, as tags are not trimmed.
        Assert.Equal(["a", " b"], farm.Tags!);
        Assert.Equal(("pics/farm.png", "0.0.0"), (farm.CoverImageUrl, farm.VersionCode));
    }

    [Fact]
    public void A_null_in_a_list_counts_as_absent()
    {
        // Has a null beside a good element in the domain, package and file address lists, and
        // alone in the language list, so skipping a null must not lose its neighbour.
        var reply = LWJson.Deserialize<BundleSubAppResponseData>("""
            { "fileDomainList": [null, { "cloudID": 1, "domainPathUrl": "one/" }],
              "subPackageData": [null, { "packageIdent": "farm", "subPackageLangFileData": [null],
                "subPackageFileInfo": { "fileUrlData": [null, { "cloudID": 1, "fileUrl": "x" }] } }] }
            """)!;
        var segments = LWJson.Deserialize("""{ "subPackageAncillaryFileData": [null, { "fileUrlData": [null] }] }""");

        var farm = Assert.Single(reply.ToDataModel().SubApps);

        Assert.Equal(["one/x"], farm.DefaultResource!.DownloadUrls!);
        Assert.Empty(farm.LangResources!);
        // The null element gives no segment, while the object beside it still gives one although
        // it has no ancillaryCode; its own null address is dropped, which leaves an empty list
        // instead of a null one.
        var pond = Assert.Single(DataLoadingStep2V2GetSegmentData.SegmentsOf(segments, [new() { cloudID = 1 }], new() { [1] = "" }));
        Assert.Empty(pond.fileUrlData!);
    }

    /// <summary>
    /// Runs damaged copies of two well-formed replies through the same conversions as the tests
    /// above. A copy may convert or may raise one of the accepted exceptions; another exception
    /// type, such as a NullReferenceException from a missing field, is not accepted.
    /// </summary>
    [Fact]
    public void Hostile_lists_give_entries_or_the_json_readers_own_error()
    {
        const string list = """
            {
              "picDomainList": ["pics/"],
              "fileDomainList": [{ "cloudID": 1, "domainPathUrl": "one/" }, { "cloudID": 3, "domainPathUrl": "three/" }],
              "subPackageData": [{
                "subPackageID": "g", "packageIdent": "farm", "coverUrl": "farm.png", "clientTag": "a,b",
                "subPackageLangFileData": [{ "lang": "en", "fileMD5": "e", "fileSize": 9, "fileUrlData": [{ "cloudID": 1, "fileUrl": "en.zip" }] }],
                "subPackageFileInfo": { "subPackageVerCode": "3.1.0", "minGEVerCode": "2.0.0", "fileMD5": "d", "fileSize": 10,
                  "fileUrlData": [{ "cloudID": 3, "fileUrl": "d.zip" }], "codeFileUrlData": [{ "cloudID": 1, "fileUrl": "c.zip" }],
                  "ancillaryFileData": [{ "cloudID": 1, "fileUrl": "s.json" }] } }]
            }
            """;
        const string segments = """
            { "dataID": "s", "ancillaryFileCount": 2, "subPackageAncillaryFileData": [
              { "ancillaryCode": "default[s$pond]", "fileMD5": "p", "fileSize": 3, "fileUrlData": [{ "cloudID": 3, "fileUrl": "p.zip" }, { "cloudID": 2, "fileUrl": "q" }] },
              { "ancillaryCode": "en[s$pond]", "fileUrlData": null }] }
            """;
        // Stands for what the package list supplies in real use: the order of the clouds and the
        // address prefix of each. Cloud 2 is in neither, although the segment list names it.
        BundleSubAppResponseData.FileUrl[] order = [new() { cloudID = 3 }, new() { cloudID = 1 }];
        var mirrors = new Dictionary<int, string?> { [1] = "one/", [3] = "three/" };

        var lists = Damage.Check(
            Damage.OfJson(list, 1500, seed: 1),
            bytes => _ = Reply(bytes)?.To<BundleSubAppResponseData>()?.ToDataModel(),
            IsOwn,
            MostBytes);
        var segmentLists = Damage.Check(
            Damage.OfJson(segments, 1500, seed: 2),
            bytes => DataLoadingStep2V2GetSegmentData.SegmentsOf(Reply(bytes), order, mirrors),
            error => IsOwn(error) || error is InvalidCastException,
            MostBytes);

        // Guards against an empty success: if nearly all copies were refused, the conversion would
        // hardly run, and if nearly all were read, the error path would not be tried.
        Assert.All([lists, segmentLists], outcome => Assert.True(outcome.Read > 150 && outcome.Refused > 150, $"{outcome}"));

        // StreamReader decodes as UTF-8 and puts replacement characters in place of malformed
        // bytes, so a damaged byte reaches the JSON reader as text and does not raise here.
        static LWJsonObject? Reply(byte[] bytes) => LWJson.Deserialize(new StreamReader(new MemoryStream(bytes)).ReadToEnd());

        static bool IsOwn(Exception error) => error is LWJsonDeserializeException;
    }

    /// <summary>
    /// A list of 100,000 sub-apps is read to its first 200, and a name or an id of a megabyte is cut or left out; a list of a
    /// million, 30 million characters, is dropped unread as an answer that never came. In a child process, for the heap.
    /// </summary>
    [Fact]
    public void A_long_list_is_read_to_its_bounds_and_a_huge_one_is_dropped_unread() => ChildProcess.Run(typeof(ServerListTests), () =>
    {
        Package("app-launch/app.version.json", """{ "version": "3.0.17" }""");
        var huge = new string('x', 1 << 20);
        // The first two entries carry the megabyte of text, one as its id and one as its name, and
        // the numbered ones follow. With 100,000 of them the text is roughly 5 million characters,
        // below the limit of 16,777,216; with a million it is far above.
        string List(int count) => $$"""
            { "resultCode": "0", "resultMessage": "", "data": { "subPackageData": [
              { "packageIdent": "{{huge}}" }, { "packageIdent": "named", "name": "{{huge}}" },
              {{string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "packageIdent": "s{{i}}" }"""))}}] } }
            """;
        var answer = LWJson.Deserialize(List(100_000));
        // The lambda reads the variable at each call, so assigning a new list to answer further
        // down changes the reply without registering again. Calls to other addresses get null.
        Native.Serve(call => call["url"].AsString()!.EndsWith("GetVantrelSubPackageDataList") ? answer : null);
        Start();

        var service = new BundleSubAppDataServiceV2();
        Assert.True(Host.Run(service.RequestAsync()));
        Assert.Equal(ServedListLimits.MaxNameLength, service.GetData("named")?.Name?.Length);
        // The bound of 200 counts the two large entries as well, even though the first is left
        // out: 2 + 198 = 200, so s0 to s197 are kept and s198 is the first beyond it.
        Assert.NotNull(service.GetData("s197"));
        Assert.Null(service.GetData("s198"));
        Assert.Null(service.GetData(huge));
        // The saved cache must hold the entries but not the large text: the id or the name written
        // whole would alone pass the upper bound of 1,048,576 characters.
        Assert.InRange(Read("subapp/server.dat").Length, 1000, 1 << 20);

        answer = LWJson.Deserialize(List(1_000_000));
        // Emptied so that the message looked for below has to come from the second request.
        Host.ClearLog();
        var again = new BundleSubAppDataServiceV2();
        Assert.False(Host.Run(again.RequestAsync()));
        Assert.Contains(Errors, error => error.Contains("is longer than the 16777216 read, and is dropped", StringComparison.Ordinal));
    }, TimeSpan.FromMinutes(3));

    [Theory]
    [InlineData(0, true)]
    [InlineData(8, false)]
    public void Segments_are_found_in_the_device_language_with_or_without_the_map(int others, bool ignoresCase)
    {
        string[] keys = ["default[s$pond]", "zh[s$pond]", "EN[s$pond]", .. Enumerable.Range(0, others).Select(n => $"en[s${n}]")];
        var farm = new SubAppModel { SegmentResources = [.. keys.Select(key => new KeyResourceModel { Key = key })] };

        // Gives the common part and the part in the device language, and leaves zh out. Language
        // codes match in any letter case at both sizes, which is why "EN" is found.
        Assert.Equal(["default[s$pond]", "EN[s$pond]"], farm.GetSegmentResource("pond").Select(piece => piece.Key));
        Assert.Same(farm.GetResource("zh", "pond"), farm.GetResourceByFullName("ZH[s$pond]"));
        // A direct lookup for a language without a part gives null and does not fall back to the
        // default part.
        Assert.Null(farm.GetResource("fr", "pond"));
        Assert.Equal(ignoresCase, farm.GetSegmentResource("POND").Any());
    }

    /// <summary>A cache that an earlier version wrote, before sizes could be placeholders, holds sizes that a download keeps to.</summary>
    [Fact]
    public void An_earlier_cache_reads_with_its_sizes_binding()
    {
        TestServices.UseDeviceInfo(new { Language = "en", LastLanguage = "en", IsAndroidPlatform = true });
        Write("subapp/server.dat", """
            { "SubApps": [{ "Id": "farm", "DefaultResource": { "Key": "default", "FileHash": "ab", "FileSize": 100000,
              "DownloadUrls": ["http://mirror/farm.zip"] } }] }
            """);

        Start();
        var resource = new BundleSubAppDataServiceV2().GetData("farm")?.DefaultResource;

        // The JSON has no SizeIsPlaceholder, so false has to come from the model's default. A
        // missing entry would give nulls through the ?. chain and fail the comparison.
        Assert.Equal((100_000L, false, "ab"), (resource?.FileSize, resource?.SizeIsPlaceholder, resource?.FileHash));
    }

    /// <summary>
    /// A cache is used when LastLanguage equals Language. A cache in another language, or no cache,
    /// leads to the preset. Text that cannot be parsed, or a cache listing orvu.main at 2.9.9,
    /// leaves the service with no data at all, not even the preset.
    /// </summary>
    [Theory]
    [InlineData(Cached, "en", "farm")]
    [InlineData(Cached, "zh", "preset")]
    [InlineData(null, "en", "preset")]
    [InlineData("{ broken", "en", null)]
    [InlineData("""{ "SubApps": [{ "Id": "farm" }, { "Id": "orvu.main", "VersionCode": "2.9.9" }] }""", "en", null)]
    public void The_service_starts_with_a_good_cache_or_else_the_preset(string? cache, string lastLanguage, string? known)
    {
        TestServices.UseDeviceInfo(new { Language = "en", LastLanguage = lastLanguage, IsAndroidPlatform = true });
        // The name carries platform and language, so it has to agree with the Android flag and the
        // "en" set just above.
        Package("app-launch/server-data-preset-android-en.json", """{ "SubApps": [{ "Id": "preset" }] }""");
        // Null means that no cache file exists, which is a different case from a file with bad
        // content.
        if (cache is not null)
            Write("subapp/server.dat", cache);

        Start();
        var service = new BundleSubAppDataServiceV2();

        // Asks for both ids, so a null result shows that neither the cache nor the preset was
        // loaded.
        Assert.Equal(known, (service.GetData("farm") ?? service.GetData("preset"))?.Id);
        Assert.Equal((known is not null, known == "preset"), (service.HasData, service.IsPresetData));
    }
}
