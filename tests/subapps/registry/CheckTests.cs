/*
 * Checks how sub-apps answer whether they are installed, playable or in need of an update, and how
 * checks and download requests are shared. The class is itself the install and update checker: its
 * constructor registers a factory that returns the test instance, and tests steer it through
 * _outdated and count its calls in _refreshes. What is on disk comes from Farm or SubAppFolder and
 * is passed to StartWith before the first question. The later tests cover integrity checks, cached
 * answers and download options on their own.
 */
namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class CheckTests : SubAppTest, ISubAppInstallUpdateChecker
{
    /// <summary>
    /// The entry in _outdated that stands for the sub-app itself, beside the names of its segments.
    /// </summary>
    private const string WholeSubApp = "";

    private readonly HashSet<string> _outdated = [];
    /// <summary>
    /// Lets a test tell how often a check asked for fresh information.
    /// </summary>
    private int _refreshes;

    public CheckTests() => SubAppMan.AddCheckerFactoryMethod(() => this);

    void ISubAppInstallUpdateChecker.RefreshInfo(SubAppManagementData data, RefreshFlag flags) => _refreshes++;

    /// <summary>
    /// True for the None policy alone, so a check with the All policy fails whatever is on disk.
    /// </summary>
    bool ISubAppInstallUpdateChecker.IsInstalled(SegmentsDownloadPolicy policy, CheckAccuracy accuracy) =>
        policy == SegmentsDownloadPolicy.None;

    /// <summary>
    /// Leaves the result array just as the caller passed it.
    /// </summary>
    void ISubAppInstallUpdateChecker.IsInstalled(string[] segmentNames, bool[] result, CheckAccuracy accuracy)
    {
    }

    bool ISubAppInstallUpdateChecker.NeedsUpdate(SegmentsDownloadPolicy policy, CheckAccuracy accuracy) =>
        _outdated.Contains(WholeSubApp);

    /// <summary>
    /// The answer goes back through the caller's array, one flag for each name in the same order,
    /// so the converted array has to be copied into it.
    /// </summary>
    void ISubAppInstallUpdateChecker.NeedsUpdate(string[] segmentNames, bool[] result, CheckAccuracy accuracy) =>
        Array.ConvertAll(segmentNames, _outdated.Contains).CopyTo(result);

    /// <summary>
    /// The base part is needed in every case, and the language part only if the structure lists
    /// that language. So "default" alone is not enough for en, but it is for fr, which is not in
    /// the list.
    /// </summary>
    [Theory]
    [InlineData("en", "default en", true)]
    [InlineData("en", "default", false)]
    [InlineData("en", "en", false)]
    [InlineData("fr", "default", true)]
    public void A_sub_app_is_installed_with_its_base_and_the_part_for_the_language(string language, string parts, bool installed)
    {
        UseDevice(language);
        var farm = StartWith(Farm(parts, """ "languages": ["en"], "presetFileHashes": { "x2_en": "e" } """));

        Assert.Equal(installed, farm.CheckIsInstalled());
        Assert.False(farm.CheckIsInstalled(SegmentsDownloadPolicy.All));
    }

    /// <summary>
    /// Pond is marked 8 in langSegmentMap, the bit for en, so it needs an en part beside its
    /// default part; barn is not in the map and needs only the default. The preset hashes name a
    /// common "_segment", and without it neither of the two is playable.
    /// </summary>
    [Theory]
    [InlineData("default[s$_segment] default[s$barn] default[s$pond] en[s$pond]", true, true)]
    [InlineData("default[s$_segment] default[s$barn] default[s$pond] zh[s$pond]", true, false)]
    [InlineData("default[s$barn] default[s$pond] en[s$pond]", false, false)]
    public void A_segment_needs_its_language_part_and_the_common_segment(string parts, bool barn, bool pond)
    {
        const string structure = """
            "langSegmentMap": { "pond": 8 },
            "presetFileHashes": { "x2_default[s$_segment]": "a", "x4_default[s$_segment]": "b" }
            """;
        var farm = StartWith(Farm($"default {parts}", structure));

        Assert.Equal([barn, pond], farm.CheckPlayable(["barn", "pond"]));
        Assert.Equal(barn && pond, farm.CheckPlayableAll(["barn", "pond"]));
        // Barn is asked twice and answered once, so a repeated name must not raise while the
        // answers are collected.
        Assert.Equal(
            new() { ["barn"] = barn, ["pond"] = pond },
            new BundleSubAppManager().IsInstalled("farm", ["barn", "pond", "barn"]));
    }

    /// <summary>
    /// An outdated pond concerns pond alone, and an outdated "_segment" concerns both. "pond,"
    /// splits into "pond" and an empty name, which marks the sub-app itself; segments then report
    /// no update of their own.
    /// </summary>
    [Theory]
    [InlineData("pond", false, true)]
    [InlineData("_segment", true, true)]
    [InlineData("pond,", false, false)]
    public void Segments_follow_the_common_one_and_wait_for_the_sub_app_s_own_update(string outdated, bool barn, bool pond)
    {
        var farm = StartWith(SubAppFolder());
        _outdated.UnionWith(outdated.Split(','));

        Assert.Equal([barn, pond], farm.CheckNeedsUpdate(["barn", "pond"], alsoCheckBase: true));
    }

    [Fact]
    public void An_accurate_check_refreshes_once_even_after_one_that_raised()
    {
        var farm = StartWith(Farm("default default[s$pond]"));
        // Changed in memory only. The file on disk stays as it was, so a High check that reads the
        // folder again can answer true below.
        farm.StructInfo!.resourceType = "legacy";
        Assert.Throws<NotSupportedException>(() => farm.CheckPlayable(["pond"]));
        Assert.Throws<ArgumentNullException>(() => farm.CheckIsInstalled([null!]));
        // Drops the refreshes counted so far, so the 1 below belongs to the last check alone. A
        // check that raised must leave nothing behind that would suppress or repeat the refresh.
        _refreshes = 0;

        Assert.True(farm.CheckPlayable("pond", CheckAccuracy.High));
        Assert.Equal(1, _refreshes);
    }

    [Fact]
    public void The_manager_places_sub_apps_and_answers_nothing_for_an_absent_one_and_the_legacy_kind()
    {
        var farm = StartWith(Farm("default default[s$pond]"));
        var manager = new BundleSubAppManager { IsTestMode = true };

        Assert.Equal(SubAppMan.DefaultSubAppData.WritableFolder, manager.GetSubAppResourceRoot("main"));
        Assert.Equal(farm.WritableFolder, manager.GetResourceDownloadPath("farm"));
        // The assignment of true above has no effect, as IsTestMode still reads false. An unknown
        // sub-app counts as not installed and raises nothing.
        Assert.Equal((false, false), (manager.IsTestMode, manager.IsInstalled("zoo")));
        Assert.Equal(new() { ["pond"] = false }, manager.IsInstalled("zoo", ["pond"]));
        Assert.Equal("obsolete", Assert.Throws<NotSupportedException>(() => manager.Download("farm")).Message);

        // An absent sub-app gets an answer, but a present one of the legacy kind raises.
        farm.StructInfo!.resourceType = "legacy";
        Assert.Throws<NotSupportedException>(() => manager.IsInstalled("farm"));
        Assert.Throws<NotSupportedException>(() => manager.NeedsUpdateSegmentSync("farm", "pond"));
    }

    [Fact]
    public void A_folder_that_is_being_written_keeps_its_record_but_is_not_playable()
    {
        var farm = StartWith(SubAppFolder());
        SubAppManUtil.CreateUnsafeMark(farm.WritableFolder);

        // A High check sees the mark in the folder and says no, while a Low one answers from what
        // is already known.
        Assert.Equal((false, true), (farm.CheckPlayable(CheckAccuracy.High), farm.CheckPlayable(CheckAccuracy.Low)));
        // After 61 seconds the mark counts as left over and no longer blocks the folder.
        Host.Advance(61, delta: 1);
        Assert.True(farm.CheckPlayable(CheckAccuracy.High));
    }

    [Fact]
    public void Deleted_segments_lose_their_hashes_in_every_language()
    {
        // The segment "gone" has a recorded hash but no folder, so deleting it must work on the
        // record alone. Barn is recorded as default and as zht, and both records have to go.
        var parts = Farm("default default[s$barn] zht[s$barn] default[s$gone] en[s$pond]");
        StartWith(new(parts) { ["segments/barn/a"] = "x", ["segments/pond/b"] = "x" });

        Host.Run(SubAppMan.DeleteAsync("farm", ["barn", "gone"]));
        Assert.Equal(["default", "en[s$pond]"], SubAppManUtil.ReadIntegrityHashData(Local("subapp/farm"))!.Keys);
        Assert.Equal((false, true), (Has("subapp/farm/segments/barn"), Has("subapp/farm/segments/pond")));

        // Also removes what the first deletion spared, and keeps only the hash of the base.
        SubAppMan.DeleteAllSegments("farm");
        Assert.Equal(["default"], SubAppManUtil.ReadIntegrityHashData(Local("subapp/farm"))!.Keys);
        Assert.False(Has("subapp/farm/segments/pond"));
    }

    [Fact]
    public void An_integrity_check_is_shared_until_a_second_after_its_end()
    {
        var done = false;
        // IsDone is stubbed as a function over the local variable, so setting done later ends
        // checks that were already created.
        var create = (string id) => Stub.Of<ICheckProcess>(new { Id = id, IsDone = (Func<bool>)(() => done) });
        SubAppIntegrityChecker.SetInstance(Stub.Of<ICheckProvider>(new { CreateChecker = create }));

        // The second round shows that a replacement is shared in the same way as the first check;
        // the loop step sets done back so that it counts as running.
        for (var round = 0; round < 2; round++, done = false)
        {
            var check = SubAppIntegrityChecker.Check("farm");
            // Two seconds is longer than the time a finished check is kept, so this shows that a
            // running one does not expire.
            Host.Advance(2);
            Assert.Same(check, SubAppIntegrityChecker.Check("farm"));
            Assert.NotSame(check, SubAppIntegrityChecker.Check("zoo"));

            done = true;
            Host.Advance(1.1);
            Assert.NotSame(check, SubAppIntegrityChecker.Check("farm"));
        }
    }

    [Fact]
    public void Cached_answers_live_between_48_and_72_seconds()
    {
        var cache = new SubAppBasicInfoCache(null);
        cache.GetSegmentInfo("farm", "pond").Installed = true;

        // 47 seconds is just under the shortest life, and 47 + 26 = 73 is just over the longest,
        // so the test holds for every lifetime in between.
        Host.Advance(47, delta: 1);
        // Storing one kind of answer does not make the other count as known.
        Assert.True(cache.GetSegmentInfo("farm", "pond") is { Installed: true, HasUpdateInfo: false });
        Host.Advance(26, delta: 1);
        Assert.False(cache.GetSegmentInfo("farm", "pond").HasInstallInfo);
    }

    [Fact]
    public void Download_requests_match_by_content_along_their_chains()
    {
        Start();
        var first = DownloadOptions.ForSegments("__dev__", ["b", "a"], tag: "home");
        var second = DownloadOptions.ForSegments("main", ["a", "b"]);
        // "__dev__" and "main" count as the same sub-app, and neither the order of the segments
        // nor the tag changes the content. Matches is stricter and tells the two apart.
        Assert.Equal((true, false), (first.ContentMatches(second), first.Matches(second)));

        first.CorrelateOptions = DownloadOptions.ForSubApp("farm", includeAllSegments: true);
        // A correlated request on one side only breaks the match, whichever side is asked.
        Assert.False(first.ContentMatches(second) || second.ContentMatches(first));

        second.CorrelateOptions = new("farm", includeAllSegments: true, segDownPolicy: SegmentsDownloadPolicy.Minimal);
        // With an equal request correlated on both sides the chains match again.
        Assert.True(first.ContentMatches(second));
        Assert.Throws<InvalidOperationException>(() => DownloadOptions.ForSegments("farm", []));
    }

    /// <summary>
    /// Gives a sub-app folder whose integrity.dat records the given parts, separated by spaces. The
    /// hash is the same for each, as these tests look only at the keys; a part named twice would
    /// raise in ToDictionary.
    /// </summary>
    private static Dictionary<string, string> Farm(string parts, string structure = "") => new(SubAppFolder(structure: structure))
    {
        ["integrity.dat"] = LWJson.Serialize(parts.Split(' ').ToDictionary(part => part, _ => "hash")),
    };
}
