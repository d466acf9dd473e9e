using System.Net;
using System.Net.Sockets;
using System.Text;
using JQV.Impl.Logging;
using Lumwick.Platform.UI;
using Lumwick.Zorv;

namespace JQV.Tests;

public sealed class LogTests : ServicesFixture
{
    private readonly HttpListener _server = new();

    public override void Dispose()
    {
        _server.Close();
        base.Dispose();
    }

    [Theory]
    [InlineData(nameof(Log))]
    [InlineData(nameof(Save))]
    [InlineData(nameof(Sys))]
    [InlineData(nameof(Cheat))]
    public void The_services_that_need_each_other_start_from_any_of_them(string first)
    {
        Device.IsDebugBuild = true;
        _ = first switch
        {
            nameof(Log) => Log.DefaultLogger,
            nameof(Save) => Save.Provider,
            nameof(Sys) => Sys.Info,
            _ => (object)Cheat.IsShown,
        };

        Assert.IsType<Logger>(Log.DefaultLogger);
        Assert.True(Cheat.Invoke("ORVU", "删除Save"));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_stored_level_beats_the_requested_one_and_the_global_switch_beats_both()
    {
        Save.Regions["appLoggerSettings"].IntValue["Quiet"] = 2;
        var (quiet, loud) = (Log.GetLogger("Quiet"), Log.GetLogger("Loud"));
        Host.ClearLog();

        quiet.TryLog(Log.LogLevel.Warning, () => throw new InvalidOperationException());
        quiet.Error(null);
        loud.Info("one\r\ntwo", Color.Red);
        Log.GlobalEnabled = false;
        loud.Error("unheard");

        Assert.Equal(["Quiet: null", "Loud: <color=\"#FF0000\">one</color>\ntwo"], Messages);
        Assert.Same(loud, Log.GetLogger("Loud", Log.LogLevel.None));
    }

    [Fact]
    public void Batches_reach_the_server_with_the_lines_logged_meanwhile_but_without_complaints_about_replies()
    {
        UseServer();
        Log.GetLogger("Farm").Info("first", Color.Red);
        EngineLog.Warning("from the engine");

        var first = Receive("""{"code":1}""", meanwhile: () => Log.Error("second"));
        var second = Receive("""{"code":0}""");

        Assert.Equal(["0 Farm first", "1 Engine from the engine"], first[^2..]);
        Assert.Equal(["2  second"], second);
        Assert.Contains("""日志文件上传错误：{"code":1}""", Messages);
    }

    [Theory]
    [InlineData(NetworkReach.Local)]
    [InlineData(NetworkReach.Cellular)]
    public void Without_a_server_lines_wait_for_disk_space_and_go_to_a_file(NetworkReach network)
    {
        UseServer();
        _server.Stop();
        Device.Network = network;
        Native.Answer("util/getSDAvailableSizeByte", 0);
        Log.Warning(new string('x', 4001));
        Host.Run(LogUploader.Current!.UploadEntriesAsync(), delta: 0);
        Assert.False(FiDi.Exists("logs", FiDi.PathType.PersistantPath));

        Native.Answer("util/getSDAvailableSizeByte", long.MaxValue);
        var file = Path.Combine(Paths.Persistent, "logs", $"{LogUploader.Current.LogName}[part-0]");
        Host.RunUntil(() => File.Exists(file) && File.ReadAllText(file).Contains("NOTAG | W"));

        Assert.Matches(@"\| \d{4}-\d\d-\d\d \d\d:\d\d:\d\d \| NOTAG \| W \|\nx{4000}\n --- Truncated ---\n",
            File.ReadAllText(file));
    }

    [Fact]
    public void Local_files_are_bounded_for_each_run_and_in_all()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Paths.Persistent, "logs"));
        Create("old", LocalLogFiles.LOCAL_DIR_SIZE, daysAgo: 2);
        Create("run[part-0]", LocalLogFiles.LOCAL_SINGLE_FILE_SIZE + 1, daysAgo: 1);
        Create("run[part-1]", LocalLogFiles.LOCAL_SINGLE_FILE_SIZE + 1, daysAgo: 0);

        LocalLogFiles.TrimFolder();
        Host.Run(new LocalLogFiles("run", truncate: true).AppendAsync([new()]));

        Assert.Equal(["run[part-1]", "run[part-2]"], folder.GetFiles().Select(file => file.Name).Order());

        void Create(string name, long size, int daysAgo)
        {
            using var file = File.OpenHandle(Path.Combine(folder.FullName, name), FileMode.Create, FileAccess.Write);
            RandomAccess.SetLength(file, size);
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-daysAgo));
        }
    }

    [Fact]
    public void The_screen_log_takes_the_waiting_texts_that_pass_its_filter_and_keeps_the_newest_on_top()
    {
        Device.IsDebugBuild = true;
        for (var i = 1; i <= 25; i++)
            Log.PrintScreen(new Log.PrintScreenOptions { content = $"{i}", filter = i == 7 ? 8 : 2 });

        Cheat.SetValue("ORVU", "屏显日志开关", true);
        Log.PrintScreen("now");

        Assert.Equal("now 18 17 16 15 14 13 12 11 10 9 8", ShownTexts());
    }

    [Fact]
    public void A_subtitle_hides_itself_after_three_seconds()
    {
        Device.IsDebugBuild = true;
        Log.PrintScreen(new Log.PrintScreenOptions { content = "hello", type = Log.PrintScreenType.Subtitle });
        Cheat.SetValue("ORVU", "显示字幕", true);

        Host.Advance(2.9);
        Assert.Equal("hello", ShownTexts());
        Host.Advance(0.2);
        Assert.Equal("", ShownTexts());
    }

    private static string ShownTexts() => string.Join(' ', Scenes.FindComponents<Text>().Select(text => text.Content));

    private void UseServer()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var address = $"http://{probe.LocalEndpoint}/";
        probe.Stop();

        _server.Prefixes.Add(address);
        _server.Start();
        Content["ServiceSettings.asset.json"] = $$"""{ "$type": "ServiceSettings", "logServer": "{{address}}" }""";
        Device.IsDebugBuild = true;
    }

    /// <summary>Lets a second pass, then answers the upload while the clock stands.</summary>
    private string[] Receive(string reply, Action? meanwhile = null)
    {
        Host.Advance(1.1);
        var exchange = Host.Run(_server.GetContextAsync(), delta: 0);
        var batch = LWJson.Deserialize(new StreamReader(exchange.Request.InputStream).ReadToEnd())!.AsDictionary()!;
        Assert.Equal(("/log/send", Device.BundleId), (exchange.Request.RawUrl, batch["AppId"].AsString()));

        meanwhile?.Invoke();
        var failures = Host.Failures.Count;
        exchange.Response.Close(Encoding.UTF8.GetBytes(reply), willBlock: true);
        Host.RunUntil(() => reply.Contains('0') || Host.Failures.Count > failures, delta: 0);
        return
        [
            .. from entry in batch["LogEntries"].AsList()!.Select(entry => entry.AsDictionary()!)
               select $"{entry["Level"]} {entry["Tag"]?.AsString()} {entry["Content"].AsString()}",
        ];
    }
}
