namespace Lumwick.Orvu.SubAppSys;

/// <summary>Creates the checks that hold sub-apps against the manifests of the hot-fix host.</summary>
public sealed class SubAppIntegrityCheckProvider : ICheckProvider
{
    public SubAppIntegrityCheckProvider() => DebugOptions.AddButton("检查当前子包完整性", () =>
    {
        if (SubAppSystem.IsCurrentValid())
            SubAppIntegrityChecker.Check(SubAppSystem.CurrentSubApp.Id);
    });

    public ICheckProcess CreateChecker(string subAppId) => new SubAppIntegrityCheckProcess(subAppId);
}
