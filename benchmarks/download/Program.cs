using System.Diagnostics;
using System.Security.Cryptography;
using JQV;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Tools;

const int Megabyte = 1_000_000;
const int FileMegabytes = 200;
const int Rounds = 15;

using var host = new HeadlessHost();
using var server = ContentServer.Start(Path.Combine(host.DataFolder, "served"));
_ = new ScriptedHost();
TestServices.UseEngineLog();
Bootstrapper.AddBootstrapper(nameof(DL), new JQV.Impl.Downloads.Bootstrapper());
Bootstrapper.AddBootstrapper(nameof(Request), new JQV.Impl.Requests.Bootstrapper());

var target = Path.Combine(host.DataFolder, "download");
var small = Publish("small", megabytes: 1);
var large = Publish("large", FileMegabytes);

// The small file compiles the code, so that what the process gains from here on is owed to the size of the large one.
Download(small);
var restingMemory = Environment.WorkingSet;
var peakMemory = Download(large);

// The two take turns, so that a busy machine slows both, yet not alike: the peer is four processes (the shell, curl, tee and
// md5sum) that hand the file on through two pipes, each hand-off waiting for its reader's turn, where ours reads, hashes and
// writes it in this one process. By the wall clock the pair read 0.97 and 0.99 at loads of 0 to 4, 0.61 to 0.73 at loads of
// 22 to 160. The processor time of both sides (this process, where the server runs for both, and the children waited for)
// counts the copies through the pipes and none of the waits: it read 0.63 to 0.72 at loads of 100 to 160, about what the wall
// clock reads there. The wall figure stays the guard, as what a child waits for.
var rounds = Enumerable.Range(0, Rounds).Select(_ => (Ours: Cost(() => Download(large)), Curl: Cost(() => Curl(large)))).ToList();
Figure.Print(
    "download-vs-curl", Figure.Median(rounds.Select(round => round.Ours.Seconds / round.Curl.Seconds)), "x",
    limit: Limit.AtMost(1.5, because: "the peer's pipes wait for turns that a busy machine stretches, and ours less"));
Figure.Print(
    "download-vs-curl-cpu", Figure.Median(rounds.Select(round => round.Ours.Cpu / round.Curl.Cpu)), "x", limit: Limit.None);
Figure.Print("download-time", Figure.Median(rounds.Select(round => round.Ours.Seconds)), "s", limit: Limit.None);
// The largest working set seen at a frame, against the one before: it read 2.81 and 2.85 MB at loads of 0 to 4, and 2.71 to
// 5.0 at loads of 22 to 160, where frames and the server's and the download's threads take their turns at other moments, so
// that a frame sees other peaks of what they hold; a download that held the file would read two hundred.
Figure.Print(
    "download-extra-memory", (peakMemory - restingMemory) / (double)Megabyte, "MB",
    limit: Limit.AtMost(32, because: "the peak that a frame sees depends on when the machine gives the threads their turns"));

(string Url, string Md5) Publish(string name, int megabytes)
{
    using var file = File.Create(Path.Combine(server.Folder, name));
    var block = RandomNumberGenerator.GetBytes(Megabyte);
    for (var written = 0; written < megabytes; written++)
        file.Write(block);

    file.Position = 0;
    return (server.Url + name, Convert.ToHexString(MD5.HashData(file)));
}

// Runs frames at their real pace, and gives the largest working set seen.
long Download((string Url, string Md5) file)
{
    var detail = DL.DownloadFile(file.Url, target, new("md5", file.Md5, resumable: true, threadCount: 1));
    var peak = 0L;
    while (!detail.IsDone)
    {
        var frameStart = Stopwatch.GetTimestamp();
        host.Step();
        peak = Math.Max(peak, Environment.WorkingSet);
        var rest = TimeSpan.FromSeconds(HeadlessHost.FrameTime) - Stopwatch.GetElapsedTime(frameStart);
        if (rest > TimeSpan.Zero && !detail.IsDone)
            Thread.Sleep(rest);
    }

    return detail.Exception is null ? peak : throw detail.Exception;
}

void Curl((string Url, string Md5) file)
{
    string[] arguments = ["-c", "curl --silent --noproxy '*' \"$0\" | tee \"$1\" | md5sum", file.Url, target];
    using var shell = Process.Start(new ProcessStartInfo("sh", arguments) { RedirectStandardOutput = true })!;
    var printed = shell.StandardOutput.ReadToEnd();

    // The pipe closes before the shell ends; until it has ended and been waited for, its processor time is nobody's.
    shell.WaitForExit();
    if (!printed.StartsWith(file.Md5, StringComparison.OrdinalIgnoreCase))
        throw new InvalidDataException("curl did not fetch the file.");
}

// The wall time of a download, and the processor time that it cost: this process's, where the server and our side run, and
// that of the children it waited for meanwhile, where the peer runs.
(double Seconds, double Cpu) Cost(Action action)
{
    File.Delete(target);
    var (start, cpu) = (Stopwatch.GetTimestamp(), ProcessTime.Seconds + ChildrenTime.Seconds);
    action();
    return (Stopwatch.GetElapsedTime(start).TotalSeconds, ProcessTime.Seconds + ChildrenTime.Seconds - cpu);
}
