/*
 * Publishes sub-apps to a test server, starts the app against it and checks which archives are
 * fetched, what ends up on disk and what is reported. Publish comes before Start, which lets the
 * app see the new list, and a later Publish needs another Start to be noticed. Install is used
 * where success is expected, while Queue hands back the entry, so that a test can cancel it, watch
 * it or read its error. Faults injected into the server produce the failures, and RunUntil stops
 * at the exact moment a test needs.
 */
using Orvu.Tools;

namespace App.Main.Tests;

public sealed class DownloadTests : InstallTest
{
    [Fact]
    public void A_listed_sub_app_is_downloaded_cleanly_and_still_plays_offline()
    {
        Publish(change: zoo => zoo.With("languages/en/hello.txt", "hello").With("languages/zh/hello.txt", "你好"));

        // Nobody has asked for the list: the download must fetch it, and use it.
        Start(fetchList: false);
        var progress = new List<float>();
        var entry = Finish(Queue(Zoo).SetRefObject(new SimpleDestroyable()).SetCallbackProgress(it => progress.Add(it.Progress)));

        Assert.Null(entry.Exception);
        // Progress must never step back, even though three archives contribute to it, and must end
        // at exactly 1.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1, progress[^1]);
        // Two languages were published but only English is fetched, so with the main part and the
        // code there are three archives, the filesCount reported below.
        Assert.Equal(["mirror1/default.zip", "mirror1/code.zip", "mirror1/en.zip"], Fetched);
        Assert.Empty(Directory.GetFiles(Path.Combine(Paths.Temporary, "dl_temp")));
        Assert.Empty(Directory.GetFiles(DataFolder, "unsafe.mk", SearchOption.AllDirectories));
        Play(Zoo);
        var report = Assert.Single(App.Events("ORVU_MSADL"));
        Assert.Equal(("SUCCESS", 3), (report["eventType"].AsString(), report["filesCount"].AsInt()));

        Start(online: false);

        Assert.NotNull(SubAppDataService.Current.GetData(Zoo));
        Assert.True(IsPlayable(Zoo));
        // Offline, a sub-app that is not on the device must be refused at once: no frame is run
        // between queuing and reading the exception.
        Assert.IsType<SubAppSuperDownloadException>(Queue("other").Exception);
        Play(Zoo);
    }

    [Fact]
    public void A_tampered_code_archive_is_never_unpacked_and_the_next_try_works()
    {
        Publish();
        Start();
        Server.Inject(new Fault { Path = "code.zip", WrongBytes = true });

        Assert.Equal(DL.ErrorType.ChecksumMismatch, ErrorOf(Finish(Queue(Zoo))));
        Assert.False(Path.Exists(Local("subapp/zoo")));
        // Each of the two mirrors is tried once and then RETRY_TIMES more; with two retries, for
        // example, that would make six requests.
        Assert.Equal(2 * (1 + SubAppSuperDownloadEntry.RETRY_TIMES), Fetched.Count(archive => archive.EndsWith("code.zip")));

        Server.Heal();
        Install();
        Play(Zoo);
    }

    [Fact]
    public void The_second_mirror_serves_when_the_first_is_down()
    {
        Publish(change: zoo => zoo.With("segments/pond/duck.txt", "quack"));
        Server.Inject(new Fault { Under = "mirror1/", Method = null, Status = 503 });
        Start();

        Install(DownloadOptions.ForBoth(Zoo, ["pond"]));

        Assert.Equal(["mirror2/default.zip", "mirror2/code.zip", "mirror2/default[s$pond].zip"], Fetched);
        Assert.True(SubAppMan.GetData(Zoo).CheckPlayable("pond"));
    }

    [Fact]
    public void A_version_that_changes_only_the_code_fetches_only_the_code()
    {
        Publish();
        Start();
        Install();
        Publish(version: "3.0.1", change: zoo => zoo.With("code/Lion.cs", "public class Lion;"));
        Start();
        // The new version is known after this start, and its changed code makes the installed copy
        // unplayable until it is updated.
        Assert.False(IsPlayable(Zoo));

        Install();
        Install();

        // Two installs, yet one archive and one report: default.zip is unchanged and stays, and
        // the second install finds everything in place.
        Assert.Equal(["mirror1/code.zip"], Fetched);
        Assert.Equal(("3.0.1", true), (VersionOf(Zoo), IsPlayable(Zoo)));
        Assert.Single(App.Events("ORVU_MSADL"));
    }

    [Fact]
    public void An_update_that_needs_a_newer_main_sub_app_is_not_offered()
    {
        Publish();
        Start();
        Install();
        Publish(version: "3.0.1", more: """ "lowestMainVersion": "4.0.0", """);
        Start();

        // Had the update been offered, zoo would now be unplayable, as it is after an ordinary new
        // version; staying playable shows that the entry was passed over.
        Assert.True(IsPlayable(Zoo));
    }

    [Fact]
    public void A_cancelled_unpack_of_the_code_leaves_the_sub_app_unplayable_until_it_is_fetched_again()
    {
        Publish();
        Start();
        Install();
        Publish(version: "3.0.1");
        Start();

        var entry = Queue(Zoo);
        // The marker exists while files are being unpacked, so its appearance is the moment to
        // cancel, and its disappearance shows that the work has come to rest.
        Host.RunUntil(() => File.Exists(Local("subapp/zoo/unsafe.mk")));
        entry.CancelDownload();
        Host.RunUntil(() => !File.Exists(Local("subapp/zoo/unsafe.mk")));

        Assert.False(SubAppMan.GetData(Zoo).CheckIsInstalled(CheckAccuracy.High));
        Install();
        Assert.True(IsPlayable(Zoo));
    }

    [Fact]
    public void A_packaged_sub_app_whose_update_is_cancelled_while_unpacking_is_not_left_half_written()
    {
        Publish("farm", "3.0.1", farm => farm.With("news.txt", "new"));
        Start();

        var entry = Queue("farm");
        Host.RunUntil(() => File.Exists(Local("subapp/farm/unsafe.mk")));
        entry.CancelDownload();
        Host.RunUntil(() => !File.Exists(Local("subapp/farm/unsafe.mk")));

        // Unlike the downloaded zoo, the packaged farm must come out of the cancelled update
        // playable and at the new version, with hashes recorded for both of its parts.
        Assert.Equal((true, "3.0.1"), (IsPlayable("farm"), VersionOf("farm")));
        Assert.Equal(["code", "default"], SubAppMan.GetData("farm").IntegrityFileHashes.Keys.Order());
        Play("farm");
    }

    [Fact]
    public void Related_requests_are_one_job_which_also_succeeds_when_all_is_there()
    {
        Publish();
        Publish("circus", change: circus => circus.With("segments/ring/clown.txt", "honk"));
        Start();
        var request = DownloadOptions.ForSubApp(Zoo);
        request.CorrelateOptions = DownloadOptions.ForBoth("circus", ["ring"]);

        Install(request);
        // The same request again has nothing left to fetch; it must still succeed and add no
        // second report.
        Install(request);

        Assert.True(IsPlayable(Zoo) && SubAppMan.GetData("circus").CheckPlayable("ring"));
        var report = Assert.Single(App.Events("ORVU_MSADL"));
        // Two archives for zoo, two for the circus and one for its ring segment make five; the
        // modules are the two main parts and the segment.
        Assert.Equal(("MainPart,MainPart,Segments", 5), (report["modules"].AsString(), report["filesCount"].AsInt()));
    }

    [Fact]
    public void A_manual_request_displaces_an_automatic_one_which_resumes_from_its_bytes()
    {
        const int stallAfter = 200;
        Publish();
        Publish("circus");
        Start();
        // With a single slot, the manual request can only run by pushing the automatic one out.
        SubAppSuperDownloadMan.Current.ConcurrentDownloadNumber = 1;
        Server.Inject(new Fault { Path = "zoo/3.0.0/code.zip", StallAfter = stallAfter, Times = 1 });
        var traffic = 0L;
        DL.Statistics!.OnDataTraffic.AddListener(count => traffic += count);
        var automatic = Queue(Zoo, SubAppDownloadMode.Automatic);
        // Waits until default.zip is complete and exactly 200 bytes of code.zip have come, where
        // the server stalls; the resumed request must therefore start at byte 200.
        Host.RunUntil(() => traffic >= SubAppDataService.Current.GetData(Zoo)!.DefaultResource!.FileSize + stallAfter);

        var manual = Queue("circus");

        Assert.Equal((false, false, true), (automatic.IsDownloading, automatic.IsDone, manual.IsDownloading));
        // The automatic job gets the slot back only after the manual one, so waiting for it covers
        // both.
        Assert.Null(Finish(automatic).Exception);
        Assert.True(manual.IsDone && IsPlayable("circus") && IsPlayable(Zoo));
        Assert.StartsWith($"bytes={stallAfter}-", Server.Requests.Last(request => request.Path.EndsWith("code.zip")).Range);
        // Being displaced is not an outcome of its own: each job reports once, at its end.
        Assert.Equal(["SUCCESS", "SUCCESS"], App.Events("ORVU_MSADL").Select(report => report["eventType"].AsString()));
    }

    [Fact]
    public void Extra_segments_follow_the_main_part_and_an_unchanged_segment_list_is_not_fetched_again()
    {
        Publish(more: """ "tags": ["额外片段"], """, change: zoo => zoo
            .With("launchOptions.json", """{ "subAppBaseSegments": ["pond"], "otherBaseSegments": ["cave"] }""")
            .With("segments/pond/duck.txt", "quack")
            .With("languages/en/segments/pond/word.txt", "duck")
            .With("segments/cave/bat.txt", "squeak"));
        Start();
        // The first start has stored the segment list; the second must do with that copy and make
        // no request for segments.json.
        Start();
        Assert.DoesNotContain(Server.Requests, request => request.Path.EndsWith("segments.json"));

        Install(DownloadOptions.ForSubApp(Zoo, segDownPolicy: SegmentsDownloadPolicy.Minimal));

        // The minimal policy takes only pond, named under subAppBaseSegments, and leaves out cave
        // from otherBaseSegments. The English part of pond comes along as an archive of its own.
        Assert.Equal([true, false], SubAppMan.GetData(Zoo).CheckPlayable(["pond", "cave"]));
        Assert.Contains("mirror1/en[s$pond].zip", Fetched);
        var unknown = SubAppSuperDownloadMan.Current.AddDownload(DownloadOptions.ForSegments(Zoo, ["moon"]));
        Assert.Equal(DL.ErrorType.DataEmpty, ErrorOf(Finish(unknown)));

        // This downloader fetches a segment by another route, as the 3D/ path shows, but the
        // result must count as installed all the same.
        Host.Run(new SubAppResServerSegmentsDownloader(Zoo, ["cave"], lang: null).StartDownload(CancellationToken.None, null));
        Assert.True(SubAppMan.GetData(Zoo).CheckPlayable("cave"));
        Assert.StartsWith("3D/", Fetched.Last());
    }

    [Fact]
    public void A_failing_list_is_asked_for_five_times_with_growing_pauses()
    {
        Start(fetchList: false);
        Server.Inject(new Fault { Status = 500 });
        var (started, outcomes) = (Time.UnscaledNow, new List<bool>());
        SubAppDataService.OnServiceStopped.AddListener(outcomes.Add);

        SubAppDataService.StartService();
        Host.RunUntil(() => outcomes.Count > 0, delta: 0.1);

        Assert.Equal([false], outcomes);
        // Five attempts have four pauses between them, 5 + 10 + 15 + 20 = 50 seconds; the upper
        // bound leaves room for the frames but not for a further pause.
        Assert.InRange(Time.UnscaledNow - started, 5 + 10 + 15 + 20, 55);

        // A download asks for the list once more before it gives up.
        var download = Queue(Zoo);
        Host.RunUntil(() => download.IsDone, delta: 0.1);
        var refusal = Assert.IsType<SubAppSuperDownloadException>(download.Exception);
        Assert.Equal(SubAppSuperDownloadException.ErrorType.NoServerData, refusal.Type);
        Assert.Equal([false, false], outcomes);
    }

    [Fact]
    public void The_segment_list_can_also_be_had_by_query()
    {
        Publish(change: zoo => zoo.With("segments/pond/duck.txt", "quack"));
        Start(fetchList: false);
        var (first, second) = (new DataLoadingStep1GetDataList(), new DataLoadingStep2GetSegmentData(localCache: null));

        Host.Run(first.Run(null, Log.DefaultLogger, CancellationToken.None));
        // The second step works on the result of the first, so the order is fixed; without a local
        // cache it has to query the segments.
        Host.Run(second.Run(first.SuccessStateObject, Log.DefaultLogger, CancellationToken.None));

        var zoo = Assert.Single(Assert.IsType<BundleSubAppDataModel>(second.SuccessStateObject).SubApps);
        Assert.True(zoo.IsValidResource(zoo.GetResourceByFullName("default[s$pond]")));
        // One address for each mirror, so that the second can step in for the first.
        Assert.Equal(2, Assert.Single(zoo.GetSegmentResource("pond")).DownloadUrls!.Length);
    }
}
