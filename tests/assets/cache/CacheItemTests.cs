/*
 * Tests the life of a cached copy: waiting for a slot, filling with retries and timeouts, later
 * checks against the server, expiry, and reading of local and packaged files. Most tests fill
 * a.txt through the fixture, inject server faults or restart the app some days later, and then
 * judge by the content read, the requests the server saw and the log. Time passes only where a
 * test advances it or runs the host with its normal step.
 */
using System.IO.Compression;
using Orvu.Tools;

namespace Lumwick.Orvu.Assets.Tests;

public sealed class CacheItemTests : CacheFixture
{
    [Fact]
    public void Six_addresses_fill_five_at_a_time_and_a_second_run_fetches_nothing()
    {
        var urls = Enumerable.Range(0, 6).Select(index => Server.Publish($"{index}.bin", [(byte)index])).ToList();
        // The server withholds its answers, so the first five fills keep their slots.
        Server.Inject(new Fault { Silent = true });
        var details = urls.ConvertAll(url => UrlCaching.GetFile(url));
        WaitFor(() => Gets >= 5);
        // Gives a sixth request time to show up, if the limit let it through.
        Host.Advance(1);
        Assert.DoesNotContain(Server.Requests, request => request.Path == "5.bin");

        Server.Heal();
        WaitFor(() => details.TrueForAll(detail => detail.IsDone));
        Assert.Equal([0, 1, 2, 3, 4, 5], details.SelectMany(detail => File.ReadAllBytes(detail.FilePath!)));

        Restart();
        Assert.All(urls, url => Assert.Equal(UrlCaching.GetCachePath(url), UrlCaching.GetFile(url).FilePath));
        // Six requests for six addresses over both runs: no fill was repeated, and the second run
        // did not even ask whether its copies were current.
        Assert.Equal(6, Server.Requests.Count);
    }

    [Fact]
    public void Cancelled_waiters_do_not_hold_up_a_live_one()
    {
        var queue = new BasicCacheQueue { MaxConcurrentCount = 1 };
        var items = Enumerable.Range(0, 4).Select(index => OrvuCaching.GetCacheFile($"{Url}?{index}")).ToList();
        using var cancellation = new CancellationTokenSource();
        // Item 0 takes the single slot at once; 1 and 2 wait with the token that is about to be
        // cancelled, and 3 waits behind them with one that is not.
        var turns = items.Select((item, index) => queue.Wait(item, index is 1 or 2 ? cancellation.Token : default)).ToList();
        cancellation.Cancel();

        queue.Complete(items[0]);

        Assert.True(turns[3].IsCompletedSuccessfully);
        // One log line for each of the two cancelled waiters.
        Assert.Equal(2, Logged("下载超时或取消：").Count());
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(0, false)]
    public void A_slot_held_too_long_is_freed_only_when_the_queue_is_next_called(float timeout, bool freed)
    {
        // A Timeout of 0 sets no limit, so the 31 seconds below exceed only the limit of 30.
        var queue = new BasicCacheQueue { MaxConcurrentCount = 1, Timeout = timeout };
        var items = Enumerable.Range(0, 3).Select(index => OrvuCaching.GetCacheFile($"{Url}?{index}")).ToList();
        Assert.True(queue.Wait(items[0], default).IsCompletedSuccessfully);
        var second = queue.Wait(items[1], default);
        Host.Clock.Advance(TimeSpan.FromSeconds(31));
        // Passing time alone frees nothing, as the queue looks at its slots when it is called.
        Assert.False(second.IsCompleted);

        // This call makes the queue look. With a limit of 30, item 0 loses its slot to the second
        // waiter, and the third queues behind.
        var third = queue.Wait(items[2], default);
        Assert.Equal(freed, second.IsCompletedSuccessfully);

        // The slow fill still ends, and must not take the slot of the one that replaced it.
        queue.Complete(items[0]);
        // Both cases end alike. With the limit, item 0 no longer holds a slot, so its completion
        // changes nothing; without it, this completion is what lets the second in. Either way the
        // third still waits.
        Assert.Equal((true, false), (second.IsCompletedSuccessfully, third.IsCompleted));
    }

    [Theory]
    [InlineData(61, "\"new\"", 1, false)]
    [InlineData(61, null, 1, true)]
    [InlineData(59, "\"new\"", 0, true)]
    public void A_copy_is_checked_after_sixty_days_and_dropped_if_its_tag_changed(int days, string? eTag, int checks, bool stays)
    {
        // The default of 30 days would expire the copy before the check at day 59 or 61 could
        // matter.
        OrvuCaching.GetPool().DefaultExpireDuration = TimeSpan.FromDays(365);
        Read(OrvuCaching.GetCacheFile(Url));
        // Only HEAD requests are affected, so the copy is judged by the tag that the check
        // receives. A missing tag is no proof of change, and the copy stays.
        Server.Inject(new Fault { Method = "HEAD", ETag = eTag });
        Restart(days);
        var item = OrvuCaching.GetCacheFile(Url);

        // Checks run one at a time, so the item's has ended once this later one arrives.
        RemoteChecksumJobRunner.Add(Server.Url + "last", null, "", randomTime: 10.5f);
        // Carries the clock past the 10.5 seconds given to the last job; the wait that follows
        // lets its request arrive without moving time.
        Host.Advance(11);
        WaitFor(() => Server.Requests[^1].Path == "last");

        Assert.Equal((checks, stays), (Logged($"开始检测缓存哈希：{Url}").Count(), item.IsCached));
    }

    [Fact]
    public void A_copy_expires_only_when_it_lies_unused()
    {
        Read(OrvuCaching.GetCacheFile(Url));
        Restart(daysLater: 20);
        // This use renews the 30 days, so the copy lasts until day 50. It is there at day 40 and
        // gone at day 51. Looking at IsCached on day 40 does not renew it, or it would last until
        // day 70.
        UrlCaching.GetFile(Url);

        Restart(daysLater: 40);
        Assert.True(OrvuCaching.GetCacheFile(Url).IsCached);
        Restart(daysLater: 51);
        Assert.False(OrvuCaching.GetCacheFile(Url).IsCached);
    }

    [Fact]
    public void A_callers_checksum_keeps_the_copy_until_it_changes()
    {
        Read(OrvuCaching.GetCacheFile(Url, checksum: "v1"));
        Server.Publish("a.txt", "second"u8);
        // Checksums are compared without regard to case, so V1 matches v1 and the changed server
        // file goes unnoticed.
        Assert.Equal("first", Read(OrvuCaching.GetCacheFile(Url, checksum: "V1")));
        Assert.Equal("second", Read(OrvuCaching.GetCacheFile(Url, checksum: "v2")));

        Restart();
        var item = OrvuCaching.GetCacheFile(Url, checksum: "v2");

        Assert.Equal(("second", 2), (Read(item), Gets));
        // The expiry is in milliseconds: 30 × 24 × 60 × 60 × 1000 = 2592000000.
        Assert.Equal(
            $$"""{"url":"{{Url}}","checksum":"v2","expire":2592000000,"version":0}""" + "\n",
            File.ReadAllText(item.FilePath + ".meta"));
    }

    [Fact]
    public void A_fill_makes_as_many_attempts_as_it_is_allowed()
    {
        var item = (HttpCacheItem)OrvuCaching.GetCacheFile(Url);
        Server.Inject(new Fault { Status = 503, Times = 2 });
        Server.Inject(new Fault { CutAfter = 2, Times = 1 });
        Assert.Equal(DL.ErrorType.HttpError, Assert.Throws<DL.DownloadErrorException>(() => Read(item)).ErrorType);

        // The setting counts all attempts, not extra ones. With 0 nothing is tried, and the read
        // fails because no copy exists.
        item.Settings!.retryTimes = 0;
        Assert.Equal("文件并未缓存", Assert.Throws<InvalidOperationException>(() => Read(item)).Message);

        // The first read used up at least one of the three faults, so at most two remain and a
        // third attempt gets through.
        item.Settings.retryTimes = 3;
        Assert.Equal(("first", 2), (Read(item), Logged("cache error").Count()));
    }

    [Fact]
    public void A_stalled_fill_times_out_and_a_stopped_one_does_not_disturb_its_successor()
    {
        var item = OrvuCaching.GetCacheFile(Url);
        Server.Inject(new Fault { StallAfter = 2, Times = 2 });
        var stalled = item.StartCache();
        // A second start while a fill is running joins it instead of sending another request.
        Assert.Same(stalled, item.StartCache());
        WaitFor(() => Gets == 1);
        Host.Advance(10.1);
        Assert.IsAssignableFrom<OperationCanceledException>(stalled.Exception);

        var stopped = item.StartCache();
        WaitFor(() => Gets == 2);
        item.StopCache();

        // The faults are spent, so this third request succeeds. No host step is run between the
        // stop and this read, so the stopped fill may still be winding down beside its successor.
        Assert.Equal("first", Read(item));
        Assert.IsAssignableFrom<OperationCanceledException>(stopped.Exception);
    }

    [Fact]
    public void Opening_waits_for_a_file_that_is_held()
    {
        var item = OrvuCaching.GetCacheFile(Url);
        Read(item);
        // Shares the file with nobody, so the cache cannot open it until the holder is disposed.
        var holder = File.Open(item.FilePath, FileMode.Open, FileAccess.Read, FileShare.None);
        var reading = item.ReadAllBytes(autoCache: false);
        Host.Advance(1);
        Assert.False(reading.IsCompleted);

        holder.Dispose();

        Assert.Equal("first"u8, Host.Run(reading));
    }

    [Fact]
    public void A_local_file_is_read_in_place_and_never_deleted()
    {
        var path = Path.Combine(Folder, "my file#lang_fr.txt");
        File.WriteAllText(path, "local");

        // The same file as a plain path, as an address with the space and # escaped, and as one
        // with them left bare.
        foreach (var url in new[] { path, new Uri(path).AbsoluteUri, "file://" + path })
        {
            var item = OrvuCaching.GetCacheFile(url);
            // For a download, a new checksum drops the copy. Here the item is the user's own file,
            // so it must still be there for the read and for the next round.
            item.UpdateChecksum("new");
            Assert.Equal((path, "local"), (item.FilePath, Read(item)));
        }

        Assert.IsType<FileNotFoundException>(UrlCaching.GetFile(path + "2").Exception);
    }

    [Fact]
    public void A_packaged_file_is_copied_once()
    {
        // Paths.Package already names this archive, but it does not exist until now. The url below
        // leaves out the assets folder, which Paths.Packaged stands for.
        using (var package = ZipFile.Open(Paths.Package, ZipArchiveMode.Create))
            package.CreateEntryFromFile(Path.Combine(Server.Folder, "a.txt"), "assets/CommonData/a.txt");

        var url = $"{Paths.Packaged}/CommonData/a.txt";
        Assert.Equal("first", Host.Run(OrvuCaching.GetCacheFile(url).ReadAllText()));

        Restart();
        var item = OrvuCaching.GetCacheFile(url);
        // True before any read in this run, so the copy made before the restart is used again.
        Assert.True(item.IsCached);
        Assert.Contains("\"checksum\":\"5\"", File.ReadAllText(item.FilePath + ".meta"));
    }
}
