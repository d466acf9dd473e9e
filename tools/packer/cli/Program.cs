/*
 * Builds a command line with four commands, which pack one sub-app, pack the whole application,
 * fill a content server's folder, or copy sources for scenes. The options --out and --built-in are
 * recursive on the root, so a command can read them from the same parse result as its own. Every
 * action hands its work to Run, which turns the expected failures into a message and exit code 1.
 * Sub-apps are packed through Pack or the Publisher, with options that OptionsOf builds.
 */
using System.CommandLine;
using Orvu.Packer;

var output = new Option<DirectoryInfo>("--out") { Description = "The folder to write.", Required = true, Recursive = true };
var builtIn = Folder("--built-in", "The sources of the built-in resources.", "content/builtin");
builtIn.Recursive = true;

var source = new Argument<DirectoryInfo>("source") { Description = "The sub-app's source folder." };
var assembly = new Option<FileInfo>("--assembly") { Description = "An assembly to pack instead of compiling code/." };
var subApp = new Command("subapp", "Packs one sub-app into a folder.") { source, assembly };
// The assembly is read inside Run, so a file that cannot be read ends in a message and exit code
// 1. Without --assembly the value stays null, and code/ is compiled.
subApp.SetAction(given => Run(() => Pack(
    given.GetRequiredValue(source),
    given.GetRequiredValue(output).FullName,
    OptionsOf(given) with { Assembly = given.GetValue(assembly) is { } file ? File.ReadAllBytes(file.FullName) : null })));

var main = Folder("--main", "The main sub-app's source folder.", "content/main");
var files = Folder("--files", "Files that the package holds as they are.", "content/package");
var embed = new Option<DirectoryInfo[]>("--embed") { Description = "The source folder of another sub-app to embed." };
var package = new Command("package", $"Packs the built-in resources and sub-apps into {BasePackage.FileName}.")
{
    main,
    files,
    embed,
};
package.SetAction(given => Run(() =>
{
    var folder = given.GetRequiredValue(output).FullName;
    // Initialisers run in the order written: the main sub-app is packed first, then the embedded
    // ones, and all of them before Write collects their contents.
    var contents = new BasePackage
    {
        Main = PackBeside(given.GetRequiredValue(main)),
        Embedded = [.. (given.GetValue(embed) ?? []).Select(PackBeside)],
        BuiltInFolder = given.GetRequiredValue(builtIn).FullName,
        FilesFolder = given.GetRequiredValue(files).FullName,
    };
    Report(BasePackage.FileName, contents.Write(Path.Combine(folder, BasePackage.FileName)));

    // The output is named after the source folder, not the sub-app's id: with --out dist,
    // content/main goes to dist/subapps/main.
    PackedSubApp PackBeside(DirectoryInfo sources) =>
        Pack(sources, Path.Combine(folder, "subapps", sources.Name), OptionsOf(given));
}));

var offered = new Argument<DirectoryInfo[]>("sources") { Description = "The source folders of the sub-apps." };
var projectCode = new Option<string>("--project-code")
{
    Description = "The project code of the app that a main sub-app belongs to.",
    DefaultValueFactory = _ => Publisher.DefaultProjectCode,
};
var only = new Option<bool>("--only") { Description = "Takes every other sub-app off the server." };
var publish = new Command("publish", "Packs sub-apps into the folder of a content server.") { offered, projectCode, only };
publish.SetAction(given => Run(() =>
{
    var publisher = new Publisher(given.GetRequiredValue(output).FullName, given.GetRequiredValue(projectCode));
    var published = new List<SubAppDescription>();
    // Select is lazy, so each sub-app is published and reported before the next is begun. A
    // failure leaves the earlier ones published and skips the withdrawal below.
    foreach (var packed in (given.GetValue(offered) ?? []).Select(sources => publisher.Publish(sources.FullName, OptionsOf(given))))
    {
        Report(packed.Description.Id, packed.WasWritten);
        // Sub-apps that were up to date are listed too, so that --only keeps them.
        published.Add(packed.Description);
    }

    if (given.GetValue(only))
        publisher.WithdrawAllBut(published);
}));

var sceneSources = new Argument<DirectoryInfo>("source") { Description = "The sub-app's source folder." };
var forScenes = new Command("scene-sources", "Copies a sub-app's sources with its drawings as pictures, for the player's --scene.")
{
    sceneSources,
};
forScenes.SetAction(given => Run(() =>
    SceneSources.Write(given.GetRequiredValue(sceneSources).FullName, given.GetRequiredValue(output).FullName)));

var root = new RootCommand("Turns content sources into what Orvu loads.") { output, builtIn, subApp, package, publish, forScenes };
return root.Parse(args).Invoke();

PackOptions OptionsOf(ParseResult given) => new() { BuiltInFolder = given.GetRequiredValue(builtIn).FullName };

// The default lets the option be read when it is not given; a relative one is resolved against the
// current directory.
static Option<DirectoryInfo> Folder(string name, string description, string usual) =>
    new(name) { Description = description, DefaultValueFactory = _ => new(usual) };

static PackedSubApp Pack(DirectoryInfo sources, string folder, PackOptions options)
{
    var packed = SubAppPacker.Pack(sources.FullName, folder, options);
    Report(packed.Description.Id, packed.WasWritten);
    return packed;
}

static void Report(string name, bool written) => Console.WriteLine(written ? $"{name}: packed" : $"{name}: up to date");

// UnauthorizedAccessException is no IOException, so the filter names it separately. Other
// exceptions pass through.
static int Run(Action work)
{
    try
    {
        work();
        return 0;
    }
    catch (Exception failure) when (failure is PackException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(failure.Message);
        return 1;
    }
}
