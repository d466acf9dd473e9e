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

// The two take turns, so that a busy machine slows both.
var rounds = Enumerable.Range(0, Rounds).Select(_ => (Ours: Seconds(() => Download(large)), Curl: Seconds(() => Curl(large)))).ToList();
Figure.Print("download-vs-curl", Figure.Median(rounds.Select(round => round.Ours / round.Curl)), "x", limit: Limit.AtMost(1.5));
Figure.Print("download-time", Figure.Median(rounds.Select(round => round.Ours)), "s", limit: Limit.None);
Figure.Print("download-extra-memory", (peakMemory - restingMemory) / (double)Megabyte, "MB", limit: Limit.AtMost(32));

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
    if (!shell.StandardOutput.ReadToEnd().StartsWith(file.Md5, StringComparison.OrdinalIgnoreCase))
        throw new InvalidDataException("curl did not fetch the file.");
}

double Seconds(Action action)
{
    File.Delete(target);
    var start = Stopwatch.GetTimestamp();
    action();
    return Stopwatch.GetElapsedTime(start).TotalSeconds;
}
