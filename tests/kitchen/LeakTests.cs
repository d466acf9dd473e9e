using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using CobaltMarten;
using Lumwick.Platform;
using Orvu.Testing;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Kitchen.Tests;

public sealed class LeakTests
{
    private const int Launches = 30;

    [Fact]
    public void Launching_and_leaving_the_kitchen_again_and_again_leaves_nothing_behind()
    {
        using var app = new KitchenApp();

        List<WeakReference> codes = [];
        Census? inside = null, before = null;
        for (var launch = 0; launch <= Launches; launch++)
        {
            app.Enter();
            codes.Add(WatchCode());
            app.CarryFruit(KitchenApp.Table);
            inside ??= Census.Take(app);
            app.Leave();

            // The first visit fills caches that are meant to stay, such as those of fonts and shaders.
            before ??= Settle(app, codes);
        }

        var after = Settle(app, codes);
        Assert.Equal(0, codes.Count(code => code.IsAlive));
        Assert.Equal(before, after);

        // Else the figures would prove nothing.
        var (open, left) = (inside!.Value, after);
        Assert.True(
            open.Nodes > left.Nodes && open.Textures > left.Textures && open.OpenFiles > left.OpenFiles
            && open.BusListeners > left.BusListeners,
            $"The kitchen showed {open}, and without it {left}.");
    }

    /// <summary>Collects the code of the visits so far, which takes a few frames and collections, and counts what remains.</summary>
    private static Census Settle(KitchenApp app, List<WeakReference> codes)
    {
        for (var attempt = 0; attempt < 10 && codes.Exists(code => code.IsAlive); attempt++)
        {
            app.Engine.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return Census.Take(app);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WatchCode() =>
        new(AssemblyLoadContext.GetLoadContext(SWorld.CurrentScene!.GetType().Assembly));

    private readonly record struct Census(
        int Nodes, int Textures, int OpenFiles, int BusListeners, int EngineListeners, int CodeContexts)
    {
        public static Census Take(KitchenApp app)
        {
            app.Engine.Step();
            return new(
                SceneNode.Count, Texture.Count, OpenFileCount(), SignalBus.ListenerCount, Engine.ListenerCount,
                AssemblyLoadContext.All.Count(context => context.IsCollectible));
        }

        // The process's descriptors that stand for files, not for pipes, sockets or devices.
        private static int OpenFileCount() => Directory.GetFiles("/proc/self/fd")
            .Count(fd => new FileInfo(fd).LinkTarget is ['/', ..] target && !target.StartsWith("/dev/", StringComparison.Ordinal));
    }
}
