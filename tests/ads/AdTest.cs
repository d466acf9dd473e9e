/*
 * Gives each test an app rig of its own, which reports 2000 MB of free memory before the test's
 * first line runs, and tells the rig after each launch or switch where the app must arrive.
 */
namespace Lumwick.Orvu.Product.Tests;

/// <summary>The whole app, on a device with memory to spare.</summary>
public abstract class AdTest : IDisposable
{
    protected AdTest() => UseFreeMemory(megabytes: 2000);

    private protected AppRig Rig { get; } = new();

    public void Dispose() => Rig.Dispose();

    /// <summary>
    /// The shift by 20 turns megabytes into bytes.
    /// </summary>
    protected void UseFreeMemory(long megabytes) => Rig.Native.Answer("util/getAvailMemory", megabytes << 20);

    protected int CountOf(string route) => Rig.Native.CallsOf(route).Count;

    protected void Launch(string subAppId)
    {
        SubAppSystem.Launch(subAppId);
        Rig.ArriveAt(subAppId, "home");
    }

    protected void SwitchTo(string scene)
    {
        Scene.DirectSwitch($"{scene}.scene.json", Scene.LoadFrom.AssetBundle);
        Rig.ArriveAt(subAppId: null, scene);
    }
}
