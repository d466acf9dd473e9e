using Lumwick.Testing;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A running engine whose effect manager loads the templates of the fixture folder.</summary>
public abstract class EffectTest : KitTest
{
    protected const double Frame = 1 / 60.0;

    protected EffectTest()
    {
        TestServices.UseEngineLog();
        Shelf = new FolderResources(Path.Combine(Repository.Root, "tests", "kits", "effects"));
        EffectManager.Init(Shelf);
    }

    protected FolderResources Shelf { get; }

    protected SceneNode Stage { get; } = new("Stage");

    /// <summary>How many lines of the log carry the message, whichever logger wrote them.</summary>
    protected int Said(string message) => Logged.Count(line => line == message || line.EndsWith(": " + message));

    public override void Dispose()
    {
        Shelf.Dispose();
        base.Dispose();
    }
}
