/*
 * Runs file downloads against injected server faults and checks the error, the bytes delivered and
 * the files left on disk. A typical test injects a fault, downloads once to leave a failure or a
 * leftover behind, heals the server and downloads again, to see whether the leftover is resumed,
 * replaced or dropped. Faults stay in force until Heal unless Times limits them, so the order of
 * the Inject calls decides which request meets which fault. The last tests cover time limits, and
 * how DownloadFile joins or holds back requests and reports to callbacks and the manager.
 */
using System.Security.Cryptography;
using JQV.Impl.Downloads;
using Orvu.Tools;
using static JQV.DL;

namespace JQV.Tests.Downloads;

public sealed class FileDownloadTests : DownloadFixture
{
    /// <summary>
    /// Method decides which requests a fault touches. Entries with a null Method reach the HEAD
    /// probe too, so a missing range, tag or length shows before a body is fetched; "changed after
    /// the probe" leaves Method alone, so the new tag turns up only with the body.
    /// </summary>
    private static readonly Dictionary<string, Fault> Faults = new()
    {
        ["missing"] = new() { Method = "HEAD", Status = 404 },
        ["busy"] = new() { Status = 503 },
        ["cut"] = new() { CutAfter = 100 },
        ["throttled"] = new() { BytesPerSecond = 10_000 },
        ["wrong bytes"] = new() { WrongBytes = true },
        ["range ignored"] = new() { IgnoreRange = true },
        ["no ranges"] = new() { Method = null, IgnoreRange = true },
        ["changed after the probe"] = new() { ETag = "\"new\"" },
        ["no tag"] = new() { Method = null, ETag = "" },
        ["no length"] = new() { Method = null, OmitLength = true },
        ["short and unannounced"] = new() { OmitLength = true, CutAfter = 100 },
    };

    [Theory]
    [InlineData(Stack.WebRequest)]
    [InlineData(Stack.Client)]
    public void A_cut_transfer_resumes_and_an_error_page_does_not_spoil_it(Stack stack)
    {
        // Two single-use faults, met in turn: the first download breaks off after 400 bytes, the
        // second gets the 503 page, the third a healthy server.
        Server.Inject(new Fault { CutAfter = 400, Times = 1 });
        Server.Inject(new Fault { Status = 503, Times = 1 });
        Assert.Equal(ErrorType.NetworkError, ErrorOf(Download(stack, WithMd5())));
        Assert.Equal(503, Download(stack, WithMd5()).HttpCode);

        var detail = Download(stack, WithMd5());

        AssertDownloaded(detail);
        var resumed = Server.Requests[^1];
        // The resume starts at byte 400, so nothing of the 503 page was added to the leftover.
        // If-Range carries the stored tag, which makes the server send the rest only if the file
        // is unchanged.
        Assert.Equal(("bytes=400-999", detail.Options!.OutputInfo.ETag), (resumed.Range, resumed.IfRange));
        // 400 bytes of the first attempt and 600 of the third make 1000; the error page is not
        // counted.
        Assert.Equal((1000, 1000), (detail.Options.OutputInfo.ContentLength, Traffic));
    }

    [Theory]
    [InlineData(Stack.WebRequest, 1)]
    [InlineData(Stack.WebRequest, 3)]
    [InlineData(Stack.Client, 1)]
    [InlineData(Stack.Client, 3)]
    public void A_changed_tag_restarts_the_transfer(Stack stack, int parts)
    {
        // Leaves a beginning of the old file on disk, stored under the old tag.
        Server.Inject(new Fault { CutAfter = 100 });
        Download(stack, new(parts));
        Server.Heal();
        // Reversed content has the same length, so size alone cannot reveal the change, and the
        // options carry no hash. Only the tag tells that the leftover belongs to another file.
        byte[] changed = [.. Content.Reverse()];
        Server.Publish("a.zip", changed);
        Server.Inject(new Fault { Method = null, ETag = "\"new\"" });

        AssertDownloaded(Download(stack, new(parts)), changed);
    }

    [Theory]
    [InlineData(Stack.WebRequest)]
    [InlineData(Stack.Client)]
    public void Stopped_parts_resume_in_their_own_number(Stack stack)
    {
        Server.Inject(new Fault { StallAfter = 100 });
        var stopped = Begin(stack, WithMd5(parts: 3));
        // Three parts that stall after 100 bytes each hold 300 of 1000 bytes, hence 0.3.
        WaitFor(() => stopped.Progress >= 0.3f);
        stopped.Stop();
        Assert.Equal((DownloadStatus.Stopped, ErrorType.Cancelled), (stopped.Status, ErrorOf(stopped)));
        Assert.Equal(["a.zip.0", "a.zip.1", "a.zip.2", "a.zip.head"], FileNames);

        Server.Heal();
        Server.ClearRequests();

        // Asks for two parts, but the three on disk set the division.
        AssertDownloaded(Download(stack, WithMd5(parts: 2)));
        // A third of 1000 is rounded up to 334, which gives the parts 0-333, 334-667 and 668-999.
        // Each has 100 bytes already and asks for the rest, so the second one starts at 434.
        Assert.Equal(["bytes=100-333", "bytes=434-667", "bytes=768-999"], RangesAsked);
    }

    /// <summary>
    /// Sizes 0 and 2 leave some of the four parts without a byte, 5 does not divide evenly, and
    /// 3,000,000 takes more than one small read.
    /// </summary>
    [Theory]
    [InlineData(Stack.WebRequest, 0)]
    [InlineData(Stack.WebRequest, 2)]
    [InlineData(Stack.WebRequest, 5)]
    [InlineData(Stack.WebRequest, 3_000_000)]
    [InlineData(Stack.Client, 2)]
    [InlineData(Stack.Client, 3_000_000)]
    public void Four_parts_give_a_file_of_any_size(Stack stack, int size)
    {
        Server.Publish("a.zip", RandomBytes(size));
        AssertDownloaded(Download(stack, new(threadCount: 4)), RandomBytes(size));
    }

    /// <summary>
    /// The last two columns are the errors expected from the web request and from the client; null
    /// stands for a correct file. They differ where the stacks react differently: with "no ranges"
    /// and three parts the web request still delivers, while the client refuses the option.
    /// </summary>
    [Theory]
    [InlineData("missing", 1, ErrorType.HttpError, ErrorType.HttpError)]
    [InlineData("busy", 3, ErrorType.HttpError, ErrorType.HttpError)]
    [InlineData("cut", 3, ErrorType.NetworkError, ErrorType.NetworkError)]
    [InlineData("throttled", 3, null, null)]
    [InlineData("wrong bytes", 1, ErrorType.ChecksumMismatch, ErrorType.ChecksumMismatch)]
    [InlineData("wrong bytes", 3, ErrorType.ChecksumMismatch, ErrorType.ChecksumMismatch)]
    [InlineData("range ignored", 1, null, null)]
    [InlineData("range ignored", 3, ErrorType.ContentIncomplete, ErrorType.HttpError)]
    [InlineData("no ranges", 3, null, ErrorType.OptionNotSupported)]
    [InlineData("changed after the probe", 3, ErrorType.ContentIncomplete, ErrorType.HttpError)]
    [InlineData("no tag", 3, null, null)]
    [InlineData("no length", 1, ErrorType.ContentIncomplete, ErrorType.OptionNotSupported)]
    [InlineData("short and unannounced", 1, ErrorType.NetworkError, ErrorType.NetworkError)]
    public void A_fault_gives_its_error_or_the_right_file_and_the_next_attempt_succeeds(
        string fault, int parts, ErrorType? withWebRequest, ErrorType? withClient)
    {
        foreach (var (stack, expected) in new[] { (Stack.WebRequest, withWebRequest), (Stack.Client, withClient) })
        {
            // A finished file from the previous stack would be accepted without a fetch, and the
            // fault would go untested.
            File.Delete(Destination);
            Server.Inject(Faults[fault]);
            // The stack is part of both tuples just so that a failed assertion names it.
            Assert.Equal((stack, expected), (stack, ErrorOf(Download(stack, WithMd5(parts)))));
            if (expected is null)
                Assert.Equal(Content, File.ReadAllBytes(Destination));

            Server.Heal();
            // Whatever the failed attempt left behind, such as wrong bytes or a cut part, must not
            // spoil this one.
            AssertDownloaded(Download(stack, WithMd5(parts)));
        }
    }

    /// <summary>What the list offers as 1,000 bytes, with the right hash, against bodies of other sizes.</summary>
    [Theory]
    [InlineData("64 MB announced", 1000, 64_000_000L, false, ErrorType.OptionNotSupported, ErrorType.OptionNotSupported)]
    [InlineData("endless, unannounced", 1000, 64_000_000L, true, ErrorType.OptionNotSupported, ErrorType.OptionNotSupported)]
    [InlineData("one byte more, unannounced", 1000, 1L, true, ErrorType.OptionNotSupported, ErrorType.OptionNotSupported)]
    [InlineData("shorter, announced", 1500, 0L, false, ErrorType.OptionNotSupported, ErrorType.OptionNotSupported)]
    [InlineData("shorter, unannounced", 1500, 0L, true, ErrorType.ContentIncomplete, ErrorType.InternalError)]
    [InlineData("the offered size, unannounced", 1000, 0L, true, null, null)]
    [InlineData("no size offered", 0, 0L, false, null, null)]
    [InlineData("no size offered, unannounced", 0, 0L, true, ErrorType.ContentIncomplete, null)]
    public void A_body_of_another_size_than_offered_fails_and_never_grows_past_it(
        string body, long offered, long extra, bool unannounced, ErrorType? withWebRequest, ErrorType? withClient)
    {
        Server.Inject(new Fault { Method = null, ExtraBytes = extra, OmitLength = unannounced });
        foreach (var (stack, expected) in new[] { (Stack.WebRequest, withWebRequest), (Stack.Client, withClient) })
        {
            File.Delete(Destination);
            // The hash and the offered size are set apart from each other: the hash is always that
            // of the 1000 bytes, while Size may say 1500, or 0 for no offer.
            var options = new ComplexDownloadOptions("MD5", Convert.ToHexString(MD5.HashData(Content)), false, 1) { Size = offered };
            var detail = Begin(stack, options);
            var largest = 0L;
            WaitFor(() =>
            {
                // Measured on each poll while the transfer runs, because a file that grew too far
                // and was then deleted would go unnoticed at the end. The head file is left out,
                // as it holds no content.
                var data = Directory.GetFiles(Folder).Where(file => !file.EndsWith(MFSHeadHelper.HEAD_FILE_SUFFIX));
                largest = Math.Max(largest, data.Sum(file => new FileInfo(file).Length));
                return detail.IsDone;
            });

            Assert.Equal((body, stack, expected), (body, stack, ErrorOf(detail)));
            // The limit is the larger of the offer and the real 1000 bytes: 1500 for an offer of
            // 1500, and 1000 when none is made. A body with 64 MB extra must therefore be cut off
            // before it reaches the disk.
            Assert.True(largest <= Math.Max(offered, Content.Length), $"{body}, {stack}: {largest} bytes on disk");
            if (expected is null)
                Assert.Equal(Content, File.ReadAllBytes(Destination));
        }
    }

    /// <summary>A leftover that something made longer than the size offered gives way to the offered file.</summary>
    [Theory]
    [InlineData(Stack.WebRequest)]
    [InlineData(Stack.Client)]
    public void A_leftover_longer_than_the_offered_size_gives_way_to_the_offered_file(Stack stack)
    {
        Server.Inject(new Fault { CutAfter = 400, Times = 1 });
        Assert.Equal(ErrorType.NetworkError, ErrorOf(Download(stack, Offered(Content))));
        using (var file = File.OpenWrite(Destination))
        {
            // OpenWrite keeps the existing bytes and starts at position 0, so without the seek the
            // zeros would overwrite the leftover instead of lengthening it. The 1100 zeros alone
            // already exceed the 1000 bytes offered.
            file.Seek(0, SeekOrigin.End);
            file.Write(new byte[1100]);
        }

        AssertDownloaded(Download(stack, Offered(Content)));
    }

    /// <summary>
    /// A body that runs past the size offered, or past a part's range, is not the file: what it wrote is no start for the
    /// next attempt, which fetches the file whole and succeeds.
    /// </summary>
    [Theory]
    [InlineData(Stack.WebRequest, 1)]
    [InlineData(Stack.WebRequest, 3)]
    [InlineData(Stack.Client, 1)]
    [InlineData(Stack.Client, 3)]
    public void The_attempt_after_a_body_that_ran_past_the_offered_size_fetches_the_file_whole(Stack stack, int parts)
    {
        var content = RandomBytes(300_000);
        Server.Publish("a.zip", content);
        // Times equals the number of parts, so each part's GET can meet the fault once, while the
        // HEAD probe stays truthful. As the bytes are wrong too, anything kept from this attempt
        // would break the checksum of the next.
        Server.Inject(new Fault { Method = "GET", ExtraBytes = 50_000, WrongBytes = true, Times = parts });

        Assert.Equal(ErrorType.OptionNotSupported, ErrorOf(Download(stack, Offered(content, parts))));
        Server.Heal();
        AssertDownloaded(Download(stack, Offered(content, parts)), content);
    }

    /// <summary>
    /// Unlike WithMd5, this hashes the bytes it is given and also states their length as the
    /// offered size.
    /// </summary>
    private static ComplexDownloadOptions Offered(byte[] content, int parts = 1) =>
        new("MD5", Convert.ToHexString(MD5.HashData(content)), true, parts) { Size = content.Length };

    /// <summary>Every part's answer runs on past the range that it asked for; a part's bytes never land in another.</summary>
    [Theory]
    [InlineData(Stack.WebRequest)]
    [InlineData(Stack.Client)]
    public void A_part_whose_body_runs_past_its_range_is_refused_and_the_next_attempt_is_whole(Stack stack)
    {
        // No hash is given here, so a part that spilled 10 bytes into its neighbour could not be
        // caught by a checksum; the length of the answer has to give it away.
        Server.Inject(new Fault { ExtraBytes = 10 });
        Assert.Equal(ErrorType.OptionNotSupported, ErrorOf(Download(stack, new(threadCount: 3))));

        Server.Heal();
        AssertDownloaded(Download(stack, new(threadCount: 3)));
    }

    [Fact]
    public void Without_a_length_the_client_tells_a_cut_body_from_a_whole_one()
    {
        // The first body ends early and the second is whole, and neither announces a length. The
        // client must still report the first as a network error and accept the second, though it
        // has no size or hash to compare with.
        Server.Inject(new Fault { OmitLength = true, CutAfter = 100, Times = 1 });
        Server.Inject(Faults["no length"]);

        Assert.Equal(ErrorType.NetworkError, ErrorOf(Download(Stack.Client, new())));
        AssertDownloaded(Download(Stack.Client, new()));
    }

    [Theory]
    [InlineData(Stack.WebRequest, ErrorType.ContentIncomplete)]
    [InlineData(Stack.Client, ErrorType.InternalError)]
    public void A_whole_file_in_answer_to_a_resume_is_not_appended(Stack stack, ErrorType expected)
    {
        Server.Inject(new Fault { CutAfter = 400, Times = 1 });
        // The server answers the resume with the file from its start, cut at 600 bytes. Appended
        // to the 400 on disk that would make exactly 1000, the right length with the wrong
        // content, and no hash is given to reveal it.
        Server.Inject(new Fault { IgnoreRange = true, CutAfter = 600 });
        Download(stack, new(resumable: true));

        Assert.Equal(expected, ErrorOf(Download(stack, new(resumable: true))));
        // The leftover is dropped as well, so a later attempt starts afresh.
        Assert.Empty(FileNames);
    }

    [Theory]
    [InlineData(Stack.WebRequest, 1)]
    [InlineData(Stack.WebRequest, 3)]
    [InlineData(Stack.Client, 1)]
    public void A_file_that_is_already_there_is_not_fetched(Stack stack, int parts)
    {
        // The hash in the options lets the service recognise the file; no GET is sent.
        File.WriteAllBytes(Destination, Content);
        AssertDownloaded(Download(stack, WithMd5(parts)));
        Assert.Empty(RangesAsked);
    }

    [Theory]
    [InlineData(1, 500)]
    [InlineData(3, 1000)]
    public void An_old_file_beside_unfinished_parts_is_not_taken_for_the_new_one(int parts, int oldSize)
    {
        Server.Inject(new Fault { CutAfter = 100 });
        Download(Stack.WebRequest, new(threadCount: 3));
        Server.Heal();
        // With 1000 zeros the old file has exactly the length of the new one, and the options
        // carry no hash. The unfinished parts beside it are the sign that it is not the result.
        File.WriteAllBytes(Destination, new byte[oldSize]);

        AssertDownloaded(Download(Stack.WebRequest, new(parts)));
    }

    [Theory]
    [InlineData(Stack.WebRequest)]
    [InlineData(Stack.Client)]
    public void A_failed_export_is_no_success(Stack stack)
    {
        // A directory at the destination does not hinder the part files beside it, but blocks
        // putting the finished file in place. That late failure must still end the download with
        // an error.
        Directory.CreateDirectory(Destination);
        Assert.Equal(ErrorType.InternalError, ErrorOf(Download(stack, WithMd5(parts: 3))));
    }

    [Theory]
    [InlineData(Stack.WebRequest)]
    [InlineData(Stack.Client)]
    public void The_time_out_measures_silence(Stack stack)
    {
        defaultRequestTimeout = 2;
        Server.Inject(new Fault { Silent = true, Times = 1 });
        Server.Inject(new Fault { StallAfter = 400 });
        var unanswered = Begin(stack, WithMd5());
        // The clock moves only once the GET has reached the server, so that the 2.1 seconds count
        // against a request that is really waiting.
        WaitFor(() => RangesAsked.Any());
        Host.Advance(2.1);
        Assert.Equal("[Timeout] 下载超时", Finish(unanswered).Exception?.Message);

        var stalled = Begin(stack, WithMd5());
        // 1.5 seconds pass before the data and 1.5 after it: 3 in all, beyond the limit of 2, yet
        // the silence since the last byte is just 1.5 and the download lives on. Another 2.1
        // without a byte ends it.
        Host.Clock.Advance(TimeSpan.FromSeconds(1.5));
        WaitFor(() => stalled.Progress >= 0.4f);
        Host.Advance(1.5);
        Assert.False(stalled.IsDone);
        Host.Advance(2.1);
        Assert.Equal(ErrorType.Timeout, ErrorOf(Finish(stalled)));
    }

    [Fact]
    public void A_slow_download_fails_is_recorded_and_gives_later_ones_more_time()
    {
        Native.Answer("custom/getDns", "10.0.0.1");
        Server.Inject(new Fault { StallAfter = 500 });
        // The query must not reach the record: the url checked below is the plain one.
        var detail = DownloadFile(Url + "?key=secret", Destination);
        WaitFor(() => detail.Progress >= 0.5f);

        // Past the slow check, with 500 of 1000 bytes received. The download fails as TooSlow, and
        // slowCheckTime stands at 10 for the ones that follow.
        Host.Advance(5.1);

        Assert.Equal((ErrorType.TooSlow, 10), (ErrorOf(detail), EngineWebRequestDownloadDetail.slowCheckTime));
        var sent = Assert.Single(Native.Calls, call => call.Json?.Contains("netDataRecord") == true);
        var record = sent["customMap"].AsDictionary()!;
        // The size is the 500 bytes received so far, not the file's length; dns is the scripted
        // answer to custom/getDns.
        Assert.Equal((Url, 500, "10.0.0.1"), (record["url"].AsString(), record["size"].AsInt(), record["dns"].AsString()));
        Assert.Contains("ETag", record["header"].AsString());
    }

    [Fact]
    public void Equal_requests_join_and_others_for_the_path_wait_their_turn()
    {
        Server.Inject(new Fault { Path = "a.zip", StallAfter = 400 });
        var first = DownloadFile(Url, Destination);
        // Another address for the same destination: it may not write while the first still does,
        // so it waits.
        var second = DownloadFile(Server.Publish("b.zip", [1, 2, 3]), Destination);
        Assert.Same(first, DownloadFile(Url, Destination));
        byte[]? seenByFirst = null;
        // The second download replaces the file later, so the first one's result has to be read in
        // its done callback.
        first.SetCallbacks(Owner, null, _ => seenByFirst = File.ReadAllBytes(Destination));

        // The log entry shows that the second request has been held back. A single GET at that
        // point proves that neither it nor the joined request has reached the server.
        WaitFor(() => first.Progress > 0 && Host.Log.Any(entry => entry.Message.Contains("同样路径有文件正在下载")));
        Assert.Single(RangesAsked);
        Server.Heal();

        AssertDownloaded(Finish(second), [1, 2, 3]);
        Assert.Equal(Content, seenByFirst);
    }

    [Fact]
    public void A_retry_from_the_done_callback_is_a_new_download()
    {
        Server.Inject(new Fault { CutAfter = 400, Times = 1 });
        IDownloadDetail? retry = null;
        // The retry has the same address, path and options as the download that is just ending.
        // Were that one still registered during its callback, the retry would join it and share
        // its failure.
        DownloadFile(Url, Destination, WithMd5())
            .SetCallbacks(Owner, null, _ => retry = DownloadFile(Url, Destination, WithMd5()));

        WaitFor(() => retry is { IsDone: true });

        AssertDownloaded(retry!);
    }

    [Fact]
    public void Events_come_in_order_and_callbacks_end_with_their_owner()
    {
        var heard = new List<string>();
        Manager.OnDone.AddListener(_ => heard.Add("manager"));
        var detail = DownloadFile(Url, Destination);
        detail.Complete += () => heard.Add("complete");
        detail.SetCallbacks(Owner, null, success => heard.Add($"done {success}"));
        Finish(detail);

        var orphan = DownloadFile(Url, Destination + "2");
        // The owner is disposed before this download ends, so neither callback may be heard. The
        // manager's event does not depend on the owner, which is why "manager" appears twice
        // below.
        orphan.SetCallbacks(Owner, _ => heard.Add("orphan"), _ => heard.Add("orphan"));
        Owner.Dispose();
        Finish(orphan);

        Assert.Equal(["complete", "done True", "manager", "manager"], heard);
    }

    [Fact]
    public void The_manager_cleans_by_status()
    {
        var manager = (DownloadManager)Manager;
        manager.Add(Download(Stack.WebRequest, new()));
        var failed = Finish(DownloadFile(Server.Url + "none", Destination));
        manager.Add(failed);

        // Failure is not among the flags, so the finished download goes and the 404 stays, to be
        // found by its address as the key.
        manager.Clean(CleanMode.Success | CleanMode.Running);

        Assert.Same(failed, Assert.Single(manager.All));
        Assert.Equal(404, manager.GetByKey(Server.Url + "none")?.HttpCode);
    }
}
