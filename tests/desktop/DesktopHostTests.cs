/*
 * Checks the desktop host from the app's side: boot and splash, native routes, server requests,
 * download reports, archive unpacking and dialogs. Each test gets a fresh headless engine; those
 * that need the real home screen start a DesktopApp on it, the others make do with a bare
 * DesktopHost or call the unpacker directly. Answers that come later are awaited by stepping the
 * engine until a request is done or a callback has been heard.
 */
using System.IO.Compression;
using System.Text;
using JQV;
using Lumwick.Orvu.Product;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Zorv;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvu.Tools;

namespace Orvu.Desktop.Tests;

public sealed class DesktopHostTests : IDisposable
{
    private readonly HeadlessHost _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_app_boots_on_the_host_and_reads_its_device()
    {
        using var app = new DesktopApp(_engine, language: "zh");

        // Compared in order of arrival, which is not numeric: 6 comes before 5.
        Assert.Equal(["0", "1", "2", "6", "5"], app.Statuses);
        Assert.Null(SceneNode.Find("[Host splash]"));
        Assert.False(SceneNode.Find("[Host welcome mark]")!.GetComponent<Canvas>()!.ReceivesPointers);
        Assert.Equal(("zh", true, false), (Sys.Info.Language, Sys.Info.ChannelInfo.IsForeignChannel, Sys.Info.IsPreviewMode));
        // Stops one short of int.MaxValue, so a reading capped at the largest int fails.
        Assert.InRange(Sys.Info.FreeMemoryMB, 1, int.MaxValue - 1);
        Assert.InRange(Sys.Info.FreeDiskSpace, 1, Sys.Info.TotalDiskSpace);
        // Two calls must give the same ID.
        Assert.Equal(OpenProtocolQuick.GetOpenID(), OpenProtocolQuick.GetOpenID());
        Assert.Empty(_engine.Failures);
    }

    /// <summary>The player does not pace the frames that only show the splash.</summary>
    [Fact]
    public void The_splash_stands_still_until_the_game_has_started()
    {
        using var host = new DesktopHost(new HostLocale("en"));
        host.ShowSplash();
        // Frames alone do not end the splash; the status sent below does.
        _engine.Step(3);
        Assert.True(host.ShowsSplash);

        host.CallStatic(LaunchStatus.HostClass, LaunchStatus.HostMethod, LaunchStatus.Key, LaunchStatus.GameStarted);
        Assert.False(host.ShowsSplash);
        // ShowsSplash turns false at once, while the node is still there right after the call.
        Assert.NotNull(SceneNode.Find("[Host splash]"));
    }

    [Theory]
    [InlineData("lumwick://base/getLanguage", 1, "\"en\"")]
    [InlineData("lumwick://bugly/printLog?{\"message\":\"why?\"}", 1, "")]
    [InlineData("lumwick://base/nothing", 404, "")]
    [InlineData("lumwick://file/unZip?{", 0, "")]
    [InlineData("base/getLanguage", 0, "")]
    public void A_reply_has_a_status_and_its_data_as_text(string route, int status, string data)
    {
        using var host = new DesktopHost(new HostLocale("en"));
        // The reply is JSON whose data is itself a string of JSON, so the language arrives with
        // its quotes, as "en" and not en.
        var reply = LWJson.Deserialize(host.Routes.Open(route))!.AsDictionary()!;
        Assert.Equal((status, data), (reply["status"].AsInt(), reply["data"].Raw as string));
    }

    [Fact]
    public void A_server_out_of_reach_is_told_once_for_all_the_requests_that_fail()
    {
        // Not a using declaration, because the server has to stop halfway through the test.
        var server = ContentServer.Start(_engine.DataFolder, mapEndpoints: routes => routes.Map("/echo", () => new { status = 1 }));
        var address = server.Url;
        using var app = new DesktopApp(_engine, server: new Uri(address));
        var told = new List<string>();
        app.Host.Trouble.Found += told.Add;
        var service = LWServerDataRequest.GetMainstayBaseUrl("list");

        // Succeeds and so tells nothing; the two requests after the shutdown both fail but share
        // one message.
        Await(Get());
        server.Dispose();
        Await(Get());
        Await(Get());

        Assert.StartsWith($"Cannot reach the content server at {address}: ", Assert.Single(told));

        LWServerDataRequest Get() => LWServerDataRequest.Get(service, "echo", _ => { }, _ => { }, null, null, 60, default, 1);

        void Await(LWServerDataRequest request) => _engine.RunUntil(() => request.IsDone, delta: 0);
    }

    [Theory]
    [InlineData("ORVU_MSADL NetworkError", "NetworkError")]
    [InlineData("ORVU_MSADL SUCCESS", "")]
    [InlineData("netDataRecord NetworkError", "")]
    [InlineData("ORVU_MSADL NetworkError, ORVU_MSADL NetworkError, ORVU_MSADL SUCCESS, ORVU_MSADL Timeout",
        "NetworkError, Timeout")]
    [InlineData("netDataRecord HttpError, ORVU_MSADL HttpError", "HttpError on http://server/default.zip")]
    [InlineData("netDataRecord HttpError, ORVU_MSADL HttpError, ORVU_MSADL SUCCESS, ORVU_MSADL Timeout",
        "HttpError on http://server/default.zip, Timeout")]
    [InlineData("netDataRecord , ORVU_MSADL HttpError", "HttpError")]
    public void A_failed_download_is_told_once_in_one_line_until_the_sub_app_arrives(string reports, string told)
    {
        using var host = new DesktopHost(new HostLocale("en"));
        var lines = new List<string>();
        host.Trouble.Found += lines.Add;
        foreach (var sent in reports.Split(", "))
        {
            // An outcome may be empty: "netDataRecord " splits into the event and "", which
            // becomes a record with an empty message and adds no address.
            var (analyticsEvent, outcome) = (sent.Split(' ')[0], sent.Split(' ')[1]);
            // Declared as object because the two anonymous types have no common type of their own.
            object customMap = analyticsEvent == "netDataRecord"
                ? new { url = "http://server/default.zip", message = outcome.Length > 0 ? $"[{outcome}] HTTP 404 Not Found" : "" }
                : new { eventType = outcome, subAppId = "kitchen", errorType = outcome };
            host.Routes.Open($"lumwick://analysis/quorlenRecordEvent?{LWJson.Serialize(new { eventName = analyticsEvent, customMap })}");
        }

        // With empty entries removed, an empty expectation means no lines at all, not one blank
        // error.
        var expected = told.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(error => $"The download of kitchen failed: {error}.");
        Assert.Equal(expected, lines);
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "zh", "CN")]
    [InlineData("zh_TW", "zht", "TW")]
    [InlineData("de_DE@euro", "de", "DE")]
    [InlineData("C.UTF-8", "en", "ZZ")]
    public void The_locale_comes_from_the_system(string name, string language, string country) =>
        Assert.Equal(new HostLocale(language, country), HostLocale.Parse(name));

    [Fact]
    public void Requests_to_the_services_go_to_the_server_and_their_failures_come_back()
    {
        using var server = ContentServer.Start(_engine.DataFolder, mapEndpoints: routes =>
        {
            routes.Map("/echo", Echo);
            // The escape is half of a surrogate pair: well-formed JSON syntax, but no valid text.
            // The next endpoint does the same in a key, and both answers must be refused even
            // though their status is 200.
            routes.Map("/lone-text", () => Results.Text("""{ "status": 1, "data": "\ud800" }""", "application/json"));
            routes.Map("/lone-key", () => Results.Text("""{ "status": 1, "data": { "\udc00": 1 } }""", "application/json"));
            // 17 << 20 is 17825792 characters, above the limit of 16777216 bytes that the failure
            // message names.
            routes.Map("/huge", () => Results.Text($$"""{ "status": 1, "data": "{{new string('x', 17 << 20)}}" }""", "application/json"));
            routes.Map("/unmeasured", async (HttpResponse response) =>
            {
                // Sent in chunks, without a length beforehand.
                var chunk = Encoding.UTF8.GetBytes(new string(' ', 1 << 20));
                // Seventeen chunks of 1 MiB also pass the limit, but with no length announced the
                // excess shows only while the body is being read.
                for (var i = 0; i < 17; i++)
                    await response.Body.WriteAsync(chunk);
            });
        });
        using var app = new DesktopApp(_engine, server: new Uri($"{server.Url}"));
        var service = LWServerDataRequest.GetMainstayBaseUrl("list");
        var headers = new Dictionary<string, string> { ["X-Age"] = "4", ["Content-Type"] = "text/plain" };
        var query = new Dictionary<string, string> { ["q"] = "a&b" };
        // Both callbacks write here, so Await returns the data of a success or the message of a
        // failure alike.
        string? outcome = null;

        // The path has a query already, so the extra pair is joined with & and its own & is
        // escaped as %26. The text ends in a space because a GET has an empty body.
        Assert.Equal("GET ?v=1&q=a%26b 4 ", Await(Get("echo?v=1")));
        Assert.Equal(
            "POST  4 {\"名\":1}",
            Await(LWServerDataRequest.Post(service, "echo", "{\"名\":1}", Succeeded, Failed, headers, 60, default, 1)));
        Assert.Equal("HTTP 404 without a JSON object", Await(Get("gone")));
        Assert.Equal("HTTP 200 without a JSON object", Await(Get("lone-text")));
        Assert.Equal("HTTP 200 without a JSON object", Await(Get("lone-key")));
        Assert.Equal("HTTP 200 with an answer longer than 16777216 bytes", Await(Get("huge")));
        Assert.Equal("HTTP 200 with an answer longer than 16777216 bytes", Await(Get("unmeasured")));

        // The server is still running, so this failure has to come from the device's state.
        Device.Network = NetworkReach.None;
        Assert.Equal("The device has no network.", Await(Get("echo")));

        LWServerDataRequest Get(string path) =>
            LWServerDataRequest.Get(service, path, Succeeded, Failed, headers, query, 60, default, 1);

        void Succeeded(LWJsonObject? data) => outcome = data?.AsString();

        void Failed(LWServerRequestFailInfo failure) => outcome = failure.info;

        string? Await(LWServerDataRequest request)
        {
            // A delta of 0 lets frames run without moving game time on while the server answers.
            _engine.RunUntil(() => request.IsDone, delta: 0);
            return outcome;
        }

        static async Task<IResult> Echo(HttpRequest request)
        {
            var body = await new StreamReader(request.Body).ReadToEndAsync();
            return Results.Json(new { status = 1, data = $"{request.Method} {request.QueryString} {request.Headers["X-Age"]} {body}" });
        }
    }

    [Theory]
    [InlineData("art/b.txt", "UnZip_End", "inner/a.txt inner/art/b.txt")]
    [InlineData(@"art\b.txt", "UnZip_End", "inner/a.txt inner/art/b.txt")]
    [InlineData("../b.txt", "UnZip_Error", "")]
    [InlineData("inner/../../b.txt", "UnZip_Error", "")]
    [InlineData("a.txt", "UnZip_Error", "")]
    [InlineData(@".\a.txt", "UnZip_Error", "")]
    [InlineData("a.txt/b.txt", "UnZip_Error", "")]
    [InlineData(".", "UnZip_Error", "")]
    public void An_archive_is_unpacked_unless_an_entry_has_no_place_of_its_own(string entry, string callback, string files)
    {
        using var app = new DesktopApp(_engine);
        var filePath = Path.Combine(_engine.DataFolder, "a.zip");
        // The target is the folder inner below this one, and files are listed from here, so one
        // that landed beside inner would be seen as well.
        var outer = Directory.CreateDirectory(Path.Combine(_engine.DataFolder, "outer")).FullName;
        using (var archive = ZipFile.Open(filePath, ZipArchiveMode.Create))
        {
            archive.CreateEntry("a.txt");
            archive.CreateEntry(entry);
        }

        string? heard = null;
        OpenProtocol.Invoke("file/unZip", new { filePath, desPath = Path.Combine(outer, "inner"), callbackName = "unzip" });
        // Registered after the request, so the test relies on the reply reaching a handler that
        // comes later.
        NativeCallbackInterface.RegisterHandler("unzip", NativeCallbackInterface.ANY, (body, _) => heard = body.Key);
        _engine.RunUntil(() => heard is not null);

        var written = Directory.GetFiles(outer, "*", SearchOption.AllDirectories).Select(path => Path.GetRelativePath(outer, path));
        // Ordinal order makes the joined list independent of the order in which the file system
        // returns its entries.
        Assert.Equal((callback, files), (heard, string.Join(' ', written.Order(StringComparer.Ordinal))));
    }

    [Fact]
    public void Hostile_archives_are_unpacked_inside_the_folder_or_refused_with_the_archives_own_error()
    {
        var sandbox = new Damage.Sandbox(Path.Combine(_engine.DataFolder, "sandbox"));
        var archive = Path.Combine(_engine.DataFolder, "a.zip");

        // The fixed seed repeats the same 1500 archives on each run. A refusal counts only as
        // InvalidDataException; the predicate accepts no other exception.
        var (read, refused) = Damage.Check(Damage.OfArchives(1500, seed: 3), bytes => sandbox.Unpack(target =>
        {
            File.WriteAllBytes(archive, bytes);
            HostUnzip.Unpack(archive, target);
        }), error => error is InvalidDataException, mostBytes: 4 << 20);

        // Keeps the check meaningful: if nearly all archives were read, or nearly all refused, one
        // of the two outcomes would hardly be tested.
        Assert.True(read > 150 && refused > 150, $"{read} read, {refused} refused");
    }

    [Fact]
    public void A_toast_goes_by_itself_and_the_exit_dialog_quits_only_when_told_to()
    {
        using var app = new DesktopApp(_engine);
        LegacyFunctions.ShowToast("Hello");
        Assert.Equal("Hello", DesktopApp.Find<Text>("[Host toast]", "Text").Content);
        // Nothing is clicked; the passing of time alone must remove the toast.
        _engine.Advance(3);
        Assert.Null(SceneNode.Find("[Host toast]"));

        // "Keep playing" goes first because it must leave QuitRequested false; the dialog is then
        // opened again for "Leave", which sets it.
        foreach (var (choice, quits) in new[] { ("Keep playing", false), ("Leave", true) })
        {
            LegacyFunctions.ShowClosingAdvertisement();
            _engine.Step();
            app.Click(DesktopApp.Find<Button>("[Host ExitDialog]", choice));
            Assert.Equal(quits, Engine.QuitRequested);
        }
    }
}
