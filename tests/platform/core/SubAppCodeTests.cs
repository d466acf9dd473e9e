/*
 * Plays a sub-app whose code is then unloaded, and checks that the engine lets go of it.
 * PlayAndUnload loads the copy, runs its Guest for a few frames, releases and unloads the context,
 * and hands back just a weak reference to it. The test then collects garbage until that reference
 * dies, and compares the counts of nodes and listeners with those from after an earlier visit.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Lumwick.Platform.Tests;

/// <summary>A second, collectible copy of this assembly plays the sub-app.</summary>
public sealed class SubAppCodeTests : IDisposable
{
    /// <summary>
    /// Unloading finishes through garbage collections and finalizers and may take several rounds;
    /// the bound ends the test if something still holds the code.
    /// </summary>
    private const int MaxCollections = 20;

    private readonly HeadlessHost _host = new();

    // Held by system code, as a kit that snapshots the loop's hooks holds it, across the unloading.
    private FrameHooks? _keptHooks;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Nothing_of_the_engine_keeps_unloaded_code_alive()
    {
        // The first visit starts what stays, such as the home of nodes that outlive scenes.
        _ = PlayAndUnload(Engine.ListenerCount);
        var (nodes, listeners) = (SceneNode.Count, Engine.ListenerCount);
        var code = PlayAndUnload(listeners);
        _host.Step();
        for (var i = 0; i < MaxCollections && code.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(code.IsAlive);
        Assert.NotNull(_keptHooks);
        Assert.Equal((nodes, listeners), (SceneNode.Count, Engine.ListenerCount));
        Assert.Empty(_host.Failures);
    }

    /// <summary>
    /// Kept out of line, since inlined locals could keep the context reachable from the very method
    /// that waits for it to go.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PlayAndUnload(int listenersBefore)
    {
        const string file = "guest.template.json";
        File.WriteAllText(
            Path.Combine(_host.DataFolder, file),
            """{ "components": [{ "$type": "Guest", "moods": ["Calm"], "woken": [{ "target": ".", "method": "Listen" }] }] }""");
        var code = new AssemblyLoadContext("Guest", isCollectible: true);
        try
        {
            var assembly = code.LoadFromAssemblyPath(typeof(Guest).Assembly.Location);
            using var builtIns = new AssetFolder(_host.DataFolder);
            BuiltInResources.Store = builtIns;
            // The built-in store resolves the name Guest to this assembly's own class, while the
            // store below gives the loaded copy's class for the same file.
            Assert.NotNull(BuiltInResources.Load<Guest>(file));

            using var store = new AssetFolder(_host.DataFolder);
            var node = store.Load<SceneNode>(file).Instantiate();
            Assert.Same(assembly, node.Components[1].GetType().Assembly);
            _host.Step(3);
            // Taken while the guest's hook is in the loop, so the snapshot itself must not keep
            // the code alive.
            _keptHooks = FrameLoop.Snapshot();
            // Makes sure that the guest did subscribe; without that the test would pass with
            // nothing to release.
            Assert.True(Engine.ListenerCount >= listenersBefore + Guest.ListenerCount);
            // Leaves a delayed destruction pending for a node that is destroyed at once.
            node.Destroy(delay: 100);
            node.DestroyNow();
        }
        finally
        {
            // The engine lets go of the code first, then the context is unloaded, also when the
            // visit fails.
            Engine.ReleaseCode(code);
            code.Unload();
        }

        // A long weak reference: it stays alive through finalization and dies when the context is
        // really collected.
        return new(code, trackResurrection: true);
    }

    /// <summary>Uses the engine's pools, passes and events, and cleans up nothing.</summary>
    public sealed class Guest : SceneBehaviour
    {
        /// <summary>The listeners that <see cref="Listen"/> adds to the engine.</summary>
        public const int ListenerCount = 5;

        public List<Mood> moods = [];
        public CallbackList woken = new();

        public enum Mood
        {
            Calm,
        }

        protected override void OnStart()
        {
            woken.Invoke();
            StartRoutine(Linger());
        }

        protected override void OnFrame()
        {
            using var _ = ListPool<Guest>.Rent(out var guests);
            Node.GetComponents(guests);
        }

        private static IEnumerator Linger()
        {
            yield return Wait.Seconds(100);
        }

        private void Listen()
        {
            // Five subscriptions, which ListenerCount has to match. They differ in what the
            // delegate holds: a core library list of a guest type, lambdas that hold this
            // component, a static lambda, and a method of the component.
            FrameLoop.Add(FramePhase.End, moods.Clear);
            Engine.Paused += _ => moods.Clear();
            Scenes.Unloaded += static _ => { };
            Screen.Resized += StopAllRoutines;
            EngineLog.Logged += _ => moods.Clear();
        }
    }
}
