namespace Orvu.Packer;

/// <summary>
/// Turns a sub-app's source folder into the folder that is installed. The same input gives the same bytes. It uses the running
/// engine, on whose thread it must then be called, or starts one of its own.
/// </summary>
public static class SubAppPacker
{
    /// <summary>Replaces the output folder, unless it is up to date.</summary>
    /// <exception cref="PackException">Something is wrong with the sources; the output is as it was.</exception>
    public static PackedSubApp Pack(string sourceFolder, string outputFolder, PackOptions? options = null)
    {
        options ??= new();
        var output = new OutputFolder(outputFolder, sourceFolder);
        try
        {
            var sources = SourceTree.Read(sourceFolder);
            var builtIns = options.BuiltInFolder is null ? null : SourceTree.Read(options.BuiltInFolder);
            var description = SubAppDescription.Read(sources);
            var inputs = Fingerprint.OfInputs([sources.Digest(), builtIns?.Digest(), options.Assembly]);
            if (output.ReadIfCurrent(inputs) is { } current)
                return new(description, output.Path, current, WasWritten: false);

            var job = new PackJob(description, ClipMaker.MakeClips(sources));
            Run(job, CreateSteps(options), builtIns);
            output.Replace(job.Files, inputs);
            return new(description, output.Path, job.Files, WasWritten: true);
        }
        catch (PackException failure)
        {
            throw failure.Within(sourceFolder);
        }
    }

    /// <summary>A step that adds files for a catalog to list belongs before <see cref="CatalogStep"/>.</summary>
    private static PackStep[] CreateSteps(PackOptions options) =>
    [
        new CodeStep(options.Assembly),
        new LooseFilesStep(),
        new WorldLibraryStep(),
        new CatalogStep(),
        new DescriptionStep(),
    ];

    private static void Run(PackJob job, PackStep[] steps, SourceTree? builtIns)
    {
        foreach (var step in steps)
            step.Begin(job);

        using var workbench = new Workbench(builtIns, job.Assemblies);
        job.Assets = workbench.Import(job.Sources.Where(path => SubAppLayout.RoleOf(path) == SourceRole.Asset), document =>
        {
            foreach (var step in steps)
                step.Visit(job, document);
        });

        foreach (var step in steps)
            step.End(job);
    }
}
