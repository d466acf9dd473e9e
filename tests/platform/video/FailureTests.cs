using System.Net;
using System.Net.Sockets;

namespace Lumwick.Platform.Tests;

public sealed class FailureTests : PlayerTest
{
    [Fact]
    public void A_file_that_cannot_be_played_gives_an_error_that_names_it_and_opens_nothing()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var text = Path.Combine(Host.DataFolder, "notes.mp4");
        File.WriteAllText(text, "These are no pictures.");
        string[] names = [Path.Combine(Host.DataFolder, "missing.mp4"), text, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x.mp4"];

        foreach (var name in names)
        {
            Player.Url = name;
            Player.Play();
            Host.Step(2);

            Assert.Contains(name, TakeFailure());
            Assert.Contains(name, Assert.Single(Events).Event);
            Assert.False(Player.IsPrepared || Player.IsPlaying);
            Events.Clear();
        }

        Assert.False(listener.Pending());
        Host.Step();
    }

    /// <summary>A downloaded file that names other files would let a clip show media from anywhere on the device.</summary>
    [Theory]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:2\n#EXTINF:2.0,\n{0}\n#EXT-X-ENDLIST\n")]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:2\n#EXTINF:2.0,\n{1}\n#EXT-X-ENDLIST\n")]
    [InlineData("ffconcat version 1.0\nfile '{0}'\n")]
    [InlineData("ffconcat version 1.0\nfile '{1}'\n")]
    public void A_playlist_that_calls_itself_a_video_is_refused_naming_it(string text)
    {
        var outside = Path.Combine(Host.DataFolder, "outside.mp4");
        File.Copy(TestClips.Counting, outside);
        var list = Path.Combine(Directory.CreateDirectory(Path.Combine(Host.DataFolder, "app")).FullName, "list.mp4");
        File.WriteAllText(list, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, outside, "../outside.mp4"));

        Player.Url = list;
        Player.Play();
        Host.Step(3);

        Assert.Contains(list, TakeFailure());
        Assert.Equal("failed", Assert.Single(Events).Event[..6]);
        Assert.False(Player.IsPrepared || Player.IsPlaying);
    }

    /// <summary>A link is followed before the kind of file is told, so a link to a pipe is refused like the pipe.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_named_pipe_is_refused_without_being_opened(bool throughLink)
    {
        var pipe = Path.Combine(Host.DataFolder, "pipe.mp4");
        using (var make = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            make.WaitForExit();
            Assert.Equal(0, make.ExitCode);
        }

        var name = throughLink ? File.CreateSymbolicLink(Path.Combine(Host.DataFolder, "link.mp4"), pipe).FullName : pipe;

        // The writer's open stands until a reader opens the other end; it tells so before it closes, which ends the reading.
        var opened = 0;
        var writer = Task.Run(() =>
        {
            using (File.OpenHandle(pipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                Volatile.Write(ref opened, 1);
        });

        Player.Url = name;
        Player.Play();
        Host.Step(2);
        var openedByPlayer = Volatile.Read(ref opened) == 1;

        // Reading and writing at once never waits, and lets the writer go.
        using (File.OpenHandle(pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
            Host.Run(writer);

        Assert.False(openedByPlayer, "The player opened the pipe.");
        Assert.Contains(name, TakeFailure());
        Assert.False(Player.IsPrepared);
    }

    public static TheoryData<string, string> Oversized() => new()
    {
        { "wide.mkv", "no side longer than 16384" },
        { "raw:.avi:20000:100", "no side longer than 16384" },
        { "raw:.avi:100:20000", "no side longer than 16384" },
        { "raw:.mov:20000:100", "no side longer than 16384" },
        { "raw:.mov:100:20000", "no side longer than 16384" },
        { "raw:.avi:16000:16000", "at most 16,777,216 pixels" },
        { "raw:.mov:16000:16000", "at most 16,777,216 pixels" },
        { "large.avi", "at most 16,777,216 pixels" },
        { "raw:.avi:4000:4000", "holds no picture that can be decoded" },
        { "raw:.mov:4000:4000", "holds no picture that can be decoded" },
    };

    /// <summary>
    /// A picture larger than the player shows, real or only claimed by the header, and a header whose size is within bounds but
    /// whose file holds no picture of it: each fails once, naming the file and why, and makes nothing of the size it names.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_picture_too_large_or_only_claimed_fails_once_and_allocates_nothing_of_its_size(string clip, string why)
    {
        var path = clip switch
        {
            "wide.mkv" => TestClips.Plain(clip, 20000, 16, "-c:v", "ffv1"),
            "large.avi" => TestClips.Plain(clip, 5000, 4000, "-c:v", "mjpeg", "-pix_fmt", "yuvj420p"),
            _ => clip.Split(':') is [_, var extension, var width, var height]
                ? TestClips.ClaimingSize(extension, int.Parse(width), int.Parse(height))
                : throw new ArgumentException(clip),
        };
        var before = GC.GetAllocatedBytesForCurrentThread();
        Player.Url = path;
        Player.Play();
        Host.Step(30);

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
        var failed = Assert.Single(Events).Event;
        Assert.Contains(path, failed);
        Assert.Contains(why, failed);
        Assert.Contains(path, TakeFailure());
        Assert.False(Player.IsPrepared || Player.IsPlaying);
        Assert.Null(Player.Texture);
    }

    /// <summary>
    /// Random bytes, cuts and changed bytes of real clips in five containers give a picture or one failure that names the file,
    /// never an error of the player, nor a video that is prepared and ends with nothing shown; half of them loop, so that going
    /// back to the start is tried too. In a child process, since a fault of the native decoder would end the process. The bound:
    /// a case allocates at most 16 MB of managed memory, and the whole run stays within 600 MB.
    /// </summary>
    [Fact]
    public void Damaged_clips_play_or_fail_naming_the_file() => ChildProcess.Run(typeof(FailureTests), () =>
    {
        var clips = new[]
        {
            TestClips.Make("small.mp4", 32, 24, 0.5),
            TestClips.Make("small.webm", 32, 24, 0.5, "libopus", ["-c:v", "libvpx-vp9", "-lossless", "1"]),
            TestClips.Make("small.avi", 32, 24, 0.5, "pcm_s16le", ["-c:v", "mjpeg"]),
            TestClips.Make("small.mkv", 32, 24, 0.5, "flac", ["-c:v", "ffv1"]),
            TestClips.Make("small.mov", 32, 24, 0.5, "pcm_s16le", ["-c:v", "mpeg4"]),
        };
        var (names, prepared, pictures) = (0, 0, 0);
        Player.SendFrameReadyEvents = true;
        Player.FrameReady += (_, _) => pictures++;
        foreach (var (clip, seed) in clips.Select((clip, index) => (File.ReadAllBytes(clip), index)))
        {
            Damage.Check(Damage.Of(clip, 160, seed), bytes =>
            {
                var path = Path.Combine(Host.DataFolder, $"case{names++}.mp4");
                File.WriteAllBytes(path, bytes);
                (Player.Url, Player.Loop, pictures) = (path, names % 2 == 0, 0);
                Player.Play();
                Host.Advance(0.6);
                prepared += Player.IsPrepared ? 1 : 0;
                var stray = Host.Failures.FirstOrDefault(entry => !entry.Message.Contains(path, StringComparison.Ordinal));
                Assert.True(stray == default, $"{stray}");
                Assert.All(Events, heard => Assert.True(heard.Event is "prepared" or "started" or "end" || heard.Event.Contains(path)));
                Assert.InRange(Events.Count(heard => heard.Event.StartsWith("failed", StringComparison.Ordinal)), 0, 1);
                Assert.True(Count("prepared") == 0 || pictures > 0, $"{path} was prepared and showed no picture.");
                Player.Url = null;
                Host.ClearLog();
                Events.Clear();
                File.Delete(path);
            }, _ => false, mostBytes: 16 << 20);
        }

        Assert.InRange(prepared, 50, 750);
        Assert.InRange(Environment.WorkingSet, 0, 600L << 20);
    }, most: TimeSpan.FromMinutes(3));
}
