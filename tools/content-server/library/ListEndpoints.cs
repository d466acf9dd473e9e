/*
 * Serves three GET routes with JSON built from the releases in the folder. MapTo ties each route
 * to a method that returns the data, or null if nothing fits, and ReplyAsync adds the download
 * addresses and wraps it with a result code. The methods take their records from RecordOf, which
 * sets the name and adjusts the digest, so the answers agree with each other. Nothing is kept
 * between requests.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Orvu.Tools;

/// <summary>
/// Answers the app's three questions about the published sub-apps. Every app, language and fidelity gets the same.
/// </summary>
internal sealed class ListEndpoints(string folder)
{
    private const string Segments = "subPackageAncillaryFileData";
    private const string FileInfo = "subPackageFileInfo";
    private const string SegmentDigest = "ancillaryFileMd5Value";
    private const int BuildsInASeries = 10;

    public void MapTo(IEndpointRouteBuilder routes)
    {
        Map("GetVantrelSubPackageDataList", List);
        Map("GetVantrelSubPackageVerData", OneVersion);
        Map("GetVantrelAncillaryFileList", SegmentList);

        void Map(string name, Func<HttpRequest, JsonObject?> answer) =>
            routes.MapGet($"/VantrelPackage/{name}", context => ReplyAsync(context, answer(context.Request)));
    }

    private static string RootOf(HttpRequest request) => $"{request.Scheme}://{request.Host}/";

    /// <summary>
    /// Versions 2.3.12 and 2.3.17 share the series (2, 3, 1), while 2.3.20 begins the next. A
    /// version without a third part has a Build of -1, which divides to 0.
    /// </summary>
    private static (int, int, int) SeriesOf(Version version) => (version.Major, version.Minor, version.Build / BuildsInASeries);

    /// <summary>
    /// Null data leaves the HTTP status alone; the failure shows in resultCode.
    /// </summary>
    private static Task ReplyAsync(HttpContext context, JsonObject? data)
    {
        var root = RootOf(context.Request);
        // The names are the prefixes that FileLayouts.Resolve strips, so the mirrors lead to the
        // same files.
        var mirrors = FileLayouts.Mirrors
            .Select((name, index) => new JsonObject { ["cloudID"] = index + 1, ["domainPathUrl"] = $"{root}{name}/" });
        data?.Add("picDomainList", new JsonArray(root));
        data?.Add("fileDomainList", new JsonArray([.. mirrors]));

        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(new JsonObject
        {
            ["resultCode"] = data is null ? "400" : "0",
            ["resultMessage"] = data is null ? "No such sub-app is published." : "",
            ["data"] = data,
        }.ToJsonString());
    }

    private static JsonNode RecordOf(Release release, HttpRequest request)
    {
        // A device keeps its segments' addresses for as long as this digest stands, so it must change with the server's address.
        var record = release.ReadRecord();
        if (release.NameIn(request.Query["Lang"].ToString()) is { } name)
            record["name"] = name;

        // A missing or empty digest is left as it is.
        if ((string?)record[FileInfo]![SegmentDigest] is { Length: > 0 } digest)
        {
            var withAddress = MD5.HashData(Encoding.UTF8.GetBytes(RootOf(request) + digest));
            record[FileInfo]![SegmentDigest] = Convert.ToHexStringLower(withAddress);
        }

        return record;
    }

    private JsonObject List(HttpRequest request)
    {
        // All yields the newest release of an id first, and DistinctBy keeps that one. The array
        // is needed because running the query again would parse new records and lose the change
        // made below.
        var records = Release.All(folder).DistinctBy(release => release.Id).Select(release => RecordOf(release, request)).ToArray();
        foreach (var record in records)
            record[Segments] = new JsonArray();

        var app = request.Query["PackageCode"].ToString();
        return new() { ["packageID"] = app, ["packageName"] = app, ["subPackageData"] = new JsonArray(records) };
    }

    /// <summary>The newest version of the series that is asked for, else the newest of all.</summary>
    private JsonObject? OneVersion(HttpRequest request)
    {
        // Keeps the order of All, newest first, on which the choice below relies.
        var releases = Release.All(folder).Where(release => release.Id == request.Query["SubPackageID"]).ToList();
        if (releases.Count == 0 || !Version.TryParse(request.Query["PackageVerCode"], out var wanted))
            return null;

        // With 2.0.1, 1.2.14 and 1.2.11 published, a request for 1.2.10 gets 1.2.14, and one for
        // 1.3.0 finds no series and gets 2.0.1.
        var fitting = releases.Find(release => SeriesOf(release.Version) == SeriesOf(wanted)) ?? releases[0];
        return new() { ["packageData"] = RecordOf(fitting, request) };
    }

    private JsonObject? SegmentList(HttpRequest request)
    {
        // The id is a release's address without its leading slash, such as "subapps/NAME/1.2.14".
        var fileSet = request.Query["SubPackageFileDataID"].ToString();
        if (Release.All(folder).FirstOrDefault(release => release.Address == $"/{fileSet}") is not { } found)
            return null;

        var record = RecordOf(found, request);
        // The nodes are cloned because a JsonNode can have only one parent and these still belong
        // to the record.
        return new()
        {
            ["dataID"] = fileSet,
            ["ancillaryFileCount"] = record[Segments]!.AsArray().Count,
            [SegmentDigest] = record[FileInfo]![SegmentDigest]!.DeepClone(),
            [Segments] = record[Segments]!.DeepClone(),
        };
    }
}
