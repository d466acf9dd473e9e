/*
 * Checks the files and keys that describe a sub-app: its version, structure, hashes and launch
 * options, and how languages and segments become folders. Tests of files call Start first, write
 * into a local folder and read it back through SubAppManUtil; tests of rules work on values built
 * in memory. A mark in the folder can hide these files from the readers.
 */
namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class DescriptionTests : SubAppTest
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and a missing third part ranks below a zero:
    /// 1.2.0 is greater than 1.2, not equal to it. The revision decides only between equal versions
    /// and when asked for, and one that is not a number never makes a version greater.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "0", "1.9.0", "0", false, true)]
    [InlineData("1.2", "0", "1.2.0", "0", false, false)]
    [InlineData("1.2.0", "0", "1.2", "0", false, true)]
    [InlineData("3.0.0", "20260102000000", "3.0.0", "20260101000000", false, false)]
    [InlineData("3.0.0", "20260102000000", "3.0.0", "20260101000000", true, true)]
    [InlineData("3.0.0", "late", "3.0.0", "0", true, false)]
    public void Versions_compare_by_number_and_then_by_revision(
        string version, string revision, string otherVersion, string otherRevision, bool compareRevision, bool greater) =>
        Assert.Equal(
            greater, new SubAppVersionInfo(version, revision).GreaterThan(new(otherVersion, otherRevision), compareRevision));

    [Fact]
    public void A_version_file_round_trips_and_a_bad_one_raises()
    {
        Start();
        SubAppManUtil.WriteVersion(new("3.2.1", "7", "beta"), Local("v/app.version.json"));
        Assert.Equal("3.2.1 (7)@beta", SubAppManUtil.LoadVersion(Local("v")).ToString());
        // A missing file reads as an empty version, while a damaged one raises.
        Assert.Equal("0.0.0 (0)", SubAppManUtil.LoadVersion(Local("missing")).ToString());

        Write("v/app.version.json", "{ \"version");
        Assert.Throws<LWJsonDeserializeException>(() => SubAppManUtil.LoadVersion(Local("v")));
        // The whole message is compared, spacing included, and it has to show both versions, the
        // good one too.
        Assert.Equal(
            "版本号错误! a: 1.x, b:1.0",
            Assert.Throws<FormatException>(() => new SubAppVersionInfo("1.x", "0").GreaterThan(new("1.0", "0"))).Message);
    }

    [Theory]
    [InlineData(SubAppManUtil.FILE_NAME_VERSION, """{ "version": "3.2.1", "revision": "7", "tag": "beta" }""")]
    [InlineData(SubAppManUtil.FILE_NAME_STRUCTURE, """
        { "resourceType": "partial", "languages": ["en", "zh"], "langSegmentMap": { "pond": 8 },
          "presetFileHashes": { "x2_default": "a", "x2_en[s$pond]": "b" } }
        """)]
    [InlineData(SubAppManUtil.FILE_NAME_INTEGRITY, """{ "default": "d", "en[s$pond]": "e" }""")]
    [InlineData(SubAppManUtil.FILE_NAME_LAUNCH_OPTIONS, """{ "jitFlags": 3, "orientation": "landscape", "extra": [1, { "a": null }] }""")]
    public void Hostile_description_files_give_a_value_nothing_or_the_json_readers_own_error(string name, string intact)
    {
        Start();
        var folder = Local("hostile");
        Directory.CreateDirectory(folder);

        var (read, refused) = Damage.Check(Damage.OfJson(intact, 1000, seed: name.Length), bytes =>
        {
            // Written under its real name, since three of the readers are given only the folder
            // and find the file by themselves.
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            // Each result is turned into text or counted, so a value that was read but cannot be
            // used fails here as well. Null is allowed, as a reader may find nothing.
            _ = name switch
            {
                SubAppManUtil.FILE_NAME_VERSION => SubAppManUtil.LoadVersion(folder).ToString(),
                SubAppManUtil.FILE_NAME_STRUCTURE => SubAppManUtil.ReadStructureInfo(folder)?.ToJson(),
                SubAppManUtil.FILE_NAME_INTEGRITY => SubAppManUtil.ReadIntegrityHashData(folder)?.Count.ToString(),
                _ => SubAppManUtil.ReadLaunchOptionsInternal(Path.Combine(folder, name))?.Count.ToString(),
            };
        }, error => error is LWJsonDeserializeException, mostBytes: 4 << 20);

        // Only the number read is bounded; the number refused just appears in the message.
        Assert.True(read > 100, $"{read} read, {refused} refused");
    }

    [Fact]
    public void The_structure_is_read_in_any_letter_case_and_written_in_its_fixed_form()
    {
        Start();
        // Mixes letter cases, an explicit null and a wrong IsLegacy. The null is kept, absent
        // fields are written with their defaults, and IsLegacy comes out false because it follows
        // from resourceType.
        Write(
            "s/app.struct.json", """{ "LANGUAGES": ["en"], "langSegments": null, "ResourceType": "partial", "IsLegacy": true }""");

        SubAppManUtil.SaveStructureInfo(SubAppManUtil.ReadStructureInfo(Local("s"))!, Local("s"));

        Assert.Equal(
            """{"fileVersion":0,"languages":["en"],"langSegments":null,"langSegmentMap":{},"embededSegments":[]"""
            + ""","resourceType":"partial","embededType":0,"presetFileHashes":{}"""
            + ""","IsNormal":false,"IsPartial":true,"IsLegacy":false}""",
            Read("s/app.struct.json").Trim());
    }

    [Fact]
    public void Preset_hashes_match_in_either_fidelity_and_packaged_parts_need_none()
    {
        var structure = new SubAppStructInfo
        {
            resourceType = "partial",
            embededSegments = ["trees"],
            presetFileHashes = new() { ["x2_en"] = "AB", ["x4_en"] = "EF", ["x2_fr"] = "AB" },
        };

        // For en both the x2 and the x4 hash are accepted, in any letter case, so "ab" and "ef"
        // match and "cd" does not.
        Assert.Equal([true, true, false], new[] { "ab", "ef", "cd" }.Select(hash => structure.CheckHashMatches("en", hash)));
        Assert.True(structure.CheckHashMatches("fr", "anything"));
        // With only an x2 hash the second of the pair is empty; with neither, as for "code" below,
        // the call raises.
        Assert.Equal(("AB", ""), structure.GetFile2Hashes("fr"));
        Assert.Throws<InvalidOperationException>(() => structure.GetFileHash("default"));
        Assert.Throws<InvalidOperationException>(() => structure.GetFile2Hashes("code"));
        // Trees is listed as embedded and found in another letter case, and "_segment" and "code"
        // pass without being listed; pond is not listed and fails.
        Assert.Equal(
            [true, true, true, false],
            new[] { "en[s$Trees]", "_segment", "code", "pond" }
                .Select(key => structure.CheckIsEmbeddedResourceWithEmptyHash(key, "?")));
    }

    /// <summary>
    /// A mark 30 seconds old, or one dated 500 seconds ahead, counts as fresh. One of 120 seconds,
    /// or without a readable date, is stale.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(-500, true)]
    [InlineData(120, false)]
    [InlineData(null, false)]
    public void A_fresh_mark_hides_a_folder_and_a_stale_one_is_deleted(int? age, bool hidden)
    {
        Start();
        Write("f", SubAppFolder());
        Write("f/unsafe.mk", age is null ? "no date" : Mark(age.Value));

        // Saving obeys the mark too: while it is fresh nothing is written and the old record with
        // "default" stays, otherwise the new record with only "code" replaces it.
        SubAppManUtil.SaveIntegrityHashData(new() { ["code"] = "c" }, Local("f"));

        Assert.Equal(hidden, SubAppManUtil.ReadStructureInfo(Local("f")) is null);
        Assert.Equal(hidden, SubAppManUtil.LoadVersion(Local("f")).IsEmpty);
        Assert.Equal(hidden, Read("f/integrity.dat").Contains("default"));
        Assert.Equal(hidden, Has("f/unsafe.mk"));
    }

    /// <summary>
    /// The key is cut at the first "[", then at the first "$" after it, then at the first "]" after
    /// that. So "a]b[s]$x]y]" gives "a]b", "s]" and "x", and the rest is ignored. A "$" that stands
    /// only before the bracket does not count.
    /// </summary>
    [Theory]
    [InlineData("en[s$forest]", "en|s|forest")]
    [InlineData("[s$]", "|s|")]
    [InlineData("a$b[s$x]", "a$b|s|x")]
    [InlineData("a]b[s]$x]y]", "a]b|s]|x")]
    [InlineData("en[s-forest]", null)]
    [InlineData("en$s[forest]", null)]
    public void A_segment_key_is_cut_the_same_way_by_both_readers(string key, string? pieces)
    {
        var info = SubAppManUtil.GetSegmentInfo(key);
        // For a key that cannot be cut the two readers differ: this one gives three empty pieces,
        // while GetPiece raises.
        Assert.Equal(pieces ?? "||", $"{info.Language}|{info.SegmentType}|{info.SegmentName}");

        if (pieces is null)
            Assert.Throws<InvalidCastException>(Cut);
        else
            Assert.Equal(pieces, Cut());

        // Joins the pieces in the order of the enum's values, so PieceType has to keep language,
        // type and name in that order.
        string Cut() => string.Join('|', Enum.GetValues<SegmentKeyInfo.PieceType>().Select(Piece));

        string Piece(SegmentKeyInfo.PieceType type) => SegmentKeyInfo.GetPiece(key, type).ToString();
    }

    [Fact]
    public void Segments_have_their_languages_and_folders()
    {
        // Each language has a bit: 3 for en and 19 for zht, so the value is 8 + 524,288 = 524,296.
        var structure = new SubAppStructInfo { langSegmentMap = new() { ["forest"] = (1 << 3) | (1 << 19) } };

        Assert.Equal(
            ["en", "zht"],
            SubAppManUtil.allLanguages.Where(language => SubAppManUtil.CheckSegmentSupportsLang(structure, "forest", language)));
        // -1 has every bit set, so the refusal comes from the language being unknown.
        Assert.False(SubAppManUtil.CheckSegmentSupportsLang(-1, "xx"));
        Assert.True(SubAppManUtil.MatchSectionName("en[S$forest]", default, "FOREST"));
        Assert.Equal("segments/forest", SubAppManUtil.GetSegmentSubDirectory("en[s$forest]"));
        Assert.Equal("res/segments/en_forest", SubAppManUtil.GetSegmentSubDirectory("forest", null));
        // The language passed in replaces the one in the key. The resource folder carries zh,
        // while the segment's own folder keeps zht.
        Assert.Equal("res#lang_zh/segments/zht_forest", SubAppManUtil.GetSegmentSubDirectory("en[s$forest]", "zht"));
    }

    /// <summary>
    /// The resource folder uses its own codes, zh for zht and in for id, while the folder below
    /// keeps the language as asked, in lower case. "default" lies outside the resource folders, and
    /// null means the device language.
    /// </summary>
    [Theory]
    [InlineData("ZHT", "res#lang_zh/video/zht/a.mp4")]
    [InlineData("id", "res#lang_in/video/id/a.mp4")]
    [InlineData("default", "video/default/a.mp4")]
    [InlineData(null, "res/video/en/a.mp4")]
    public void A_video_is_found_by_language(string? language, string path)
    {
        // A second zht film lies in the plain resource folder, so the ZHT case also proves that
        // the language's own folder goes first.
        StartWith(new(SubAppFolder()) { [path] = "film", ["res/video/zht/a.mp4"] = "fallback" });

        Assert.Equal(Local($"subapp/farm/{path}"), SubAppManUtil.GetVideoPath("farm", "a.mp4", language));
        Assert.Equal(
            Path.GetDirectoryName(Local($"subapp/farm/{path}")),
            Host.Run(SubAppManUtil.GetVideoRootPathAsync("farm", null, language)));
    }

    [Fact]
    public void The_launch_options_of_the_project_go_before_the_general_ones()
    {
        var farm = StartWith(new(SubAppFolder()) { ["launchOptions.json"] = """{ "for": "all" }""" });
        Assert.Equal("all", SubAppManUtil.ReadLaunchOptions(farm)!["for"].AsString());

        Write("subapp/farm/launchOptions.orvu.json", """{ "for": "orvu" }""");
        Assert.Equal("orvu", SubAppManUtil.ReadLaunchOptions(farm)!["for"].AsString());

        // A broken project file gives null; the general file, although still good, is not used in
        // its place.
        Write("subapp/farm/launchOptions.orvu.json", "{ broken");
        Assert.Null(SubAppManUtil.ReadLaunchOptions(farm));
        Assert.Null(SubAppManUtil.ReadLaunchOptionsById("main"));
    }
}
