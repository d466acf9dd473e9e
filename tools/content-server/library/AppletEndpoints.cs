/*
 * Answers two requests about applet packages from the files in a folder: which installed applets
 * have a newer version, and where the archives of one applet lie. Both handlers load the manifest
 * through Find and turn archives into addresses, checksums and sizes through Describe. Nothing is
 * cached, so a replaced file shows in the next answer. The archives themselves are not sent here;
 * their addresses lead back to the same host, which must serve them.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Orvu.Tools;

/// <summary>
/// The package-data service for applets. The folder "applets/NUMBER" holds "main.zip", one archive for each language, such as
/// "en.zip", and "applet.json" with the "version" and, to force the update, "forced".
/// </summary>
internal sealed class AppletEndpoints(string folder)
{
    private const string MainArchive = "main";
    private const string DefaultLanguage = "en";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/PackageData/CheckPackageUpdate", CheckUpdate);
        routes.MapGet("/PackageData/GetPackageFileData", GetFileData);
    }

    private static IResult Success(object data) => Results.Json(new { status = 1, message = "", data });

    private async Task<IResult> CheckUpdate(HttpRequest request)
    {
        // Read by hand, because hosts differ in the content type that they give the body.
        var check = await JsonSerializer.DeserializeAsync<UpdateCheck>(request.Body, JsonSerializerOptions.Web);
        // A missing body object or list counts as empty. The query runs only while the answer is
        // serialized, so that is when the files are read and hashed. An unknown applet gives null,
        // which is greater than nothing, and drops out; with version 4 on disk, an installed 3 is
        // listed and an installed 4 is not.
        var updates =
            from installed in check?.PackageResultList ?? []
            let applet = Find(installed.PackageID)
            where applet?.Version > installed.VerID
            select new
            {
                packageID = installed.PackageID,
                isForcedUpdate = applet.Forced,
                packageFileInfo = Describe(request, installed.PackageID, MainArchive, applet),
                langFileInfo = DescribeLanguage(request, installed.PackageID, installed.Lang, applet),
            };
        return Success(new { packageInfoList = updates });
    }

    private IResult GetFileData(HttpRequest request, int packageID, string? lang)
    {
        // The failure is told by the status in the body; the HTTP status stays 200.
        if (Find(packageID) is not { } applet)
            return Results.Json(new { status = 0, message = $"There is no applet {packageID}." });

        return Success(new
        {
            fileDataInfo = new
            {
                packageID,
                canRetry = 1,
                level = 0,
                packageFileInfo = Describe(request, packageID, MainArchive, applet),
                langFileInfo = DescribeLanguage(request, packageID, lang, applet),
            },
        });
    }

    /// <summary>
    /// The web options ignore the case of property names, and a manifest without "forced" leaves it
    /// false.
    /// </summary>
    private Applet? Find(int number) => Path.Combine(folder, $"applets/{number}/applet.json") is var path && File.Exists(path)
        ? JsonSerializer.Deserialize<Applet>(File.ReadAllBytes(path), JsonSerializerOptions.Web)
        : null;

    private Archive? DescribeLanguage(HttpRequest request, int number, string? language, Applet applet)
    {
        // The name becomes part of a path, so only ASCII letters pass: "fr" is kept, while "zh-CN"
        // or null becomes "en". A language without an archive falls back to "en" too, and the
        // result is null if that is missing as well.
        var name = language is not null && language.All(char.IsAsciiLetter) ? language : DefaultLanguage;
        return Describe(request, number, name, applet) ?? Describe(request, number, DefaultLanguage, applet);
    }

    private Archive? Describe(HttpRequest request, int number, string name, Applet applet)
    {
        var path = $"applets/{number}/{name}.zip";
        if (new FileInfo(Path.Combine(folder, path)) is not { Exists: true } file)
            return null;

        using var content = file.OpenRead();
        var checksum = Convert.ToHexStringLower(MD5.HashData(content));
        var language = name == MainArchive ? null : name;
        // Scheme and host come from the request, so the address holds for whatever port the server
        // was given.
        return new($"{request.Scheme}://{request.Host}/{path}", checksum, file.Length, applet.Version, language);
    }

    private sealed record Applet(int Version, bool Forced);

    private sealed record Archive(string FileUrl, string FileMD5, long FileSize, int VerID, string? Lang);

    private sealed record UpdateCheck(InstalledApplet[]? PackageResultList);

    private sealed record InstalledApplet(int PackageID, string? Lang, int VerID);
}
