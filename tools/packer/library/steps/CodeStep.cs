namespace Orvu.Packer;

/// <summary>Adds the sub-app's assembly, and the daemon's when there are sources for one.</summary>
internal sealed class CodeStep(byte[]? builtAssembly) : PackStep
{
    public override void Begin(PackJob job)
    {
        var name = $"SubApp.{job.Description.Id}";
        if (SourcesOf(job, SourceRole.DaemonCode) is { Files.Count: > 0 } daemon)
            Add(job, "daemon.dll.bytes", SubAppCompiler.Compile($"{name}.Daemon", daemon));

        Add(job, "hotfix.dll.bytes", builtAssembly ?? SubAppCompiler.Compile(name, SourcesOf(job, SourceRole.Code)));
    }

    private static SourceTree SourcesOf(PackJob job, SourceRole role) =>
        job.Sources.Where(path => SubAppLayout.RoleOf(path) == role);

    private static void Add(PackJob job, string fileName, byte[] assembly)
    {
        job.Assemblies.Add(assembly);
        job.AddFile(PackedSubApp.CodePart, fileName, assembly);
    }
}
