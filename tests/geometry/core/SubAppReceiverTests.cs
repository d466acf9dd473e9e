/*
 * Checks that code loaded into a collectible context can be let go again. The test assembly is
 * loaded a second time into such a context, and an object from that copy is handed to the engine's
 * static state, either the message caster or the debug line drawer. One test unregisters the
 * receiver, unloads the context and collects until it is gone; the other calls Engine.ReleaseCode
 * and expects the drawer to be forgotten.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Tarnel.Tests;

/// <summary>A second, collectible copy of this assembly plays the sub-app.</summary>
public sealed class SubAppReceiverTests
{
    private const int MaxCollections = 20;

    [Fact]
    public void A_receiver_that_unregisters_at_teardown_leaves_its_sub_app_collectable()
    {
        var code = PlayAndUnload();
        // Unloading is cooperative and ends once the collector finds no more references, which can
        // take several rounds with finalizers in between. The cap turns a leak into a failure
        // instead of an endless loop.
        for (var i = 0; i < MaxCollections && code.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(code.IsAlive);
    }

    [Fact]
    public void Debug_lines_that_a_sub_app_installed_are_forgotten_when_its_code_is_released()
    {
        var code = new AssemblyLoadContext("Guest", isCollectible: true);
        try
        {
            var assembly = code.LoadFromAssemblyPath(typeof(GuestLines).Assembly.Location);
            // The type is looked up by name in the second copy, so it differs from this file's
            // GuestLines; the cast works because both copies share the interface.
            GizmosHelper.Lines = (IDebugLines)Activator.CreateInstance(assembly.GetType(typeof(GuestLines).FullName!)!)!;
            Assert.NotNull(GizmosHelper.Lines);

            Engine.ReleaseCode(code);

            Assert.Null(GizmosHelper.Lines);
        }
        finally
        {
            // Lines is static, so a failed assertion would otherwise leave the guest object in
            // place for later tests and keep its context alive.
            GizmosHelper.Lines = null;
            code.Unload();
        }
    }

    /// <summary>
    /// Must not be inlined: its locals refer to the context, assembly and receiver, and in the
    /// caller's frame they could keep the context alive during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndUnload()
    {
        var code = new AssemblyLoadContext("Guest", isCollectible: true);
        try
        {
            var assembly = code.LoadFromAssemblyPath(typeof(GuestReceiver).Assembly.Location);
            var receiver = (EventCaster.IReceiver)Activator.CreateInstance(assembly.GetType(typeof(GuestReceiver).FullName!)!)!;
            Core.Caster.Register(receiver);
            Core.Caster.Dispatch(GuestReceiver.Message, [receiver]);
            Core.Caster.Dispatch(GuestReceiver.Message, [receiver]);
            // Read by reflection, because the receiver belongs to the second copy and a cast to
            // this GuestReceiver would fail.
            Assert.Equal(2, receiver.GetType().GetProperty(nameof(GuestReceiver.Heard))!.GetValue(receiver));
            Core.Caster.Unregister(receiver);
        }
        finally
        {
            code.Unload();
        }

        // Tracking resurrection keeps the reference set until the context is really reclaimed, not
        // just queued for finalization.
        return new(code, trackResurrection: true);
    }

    public sealed class GuestReceiver : EventCaster.IReceiver
    {
        public const string Message = "guest/fed";

        public int Heard { get; private set; }

        public int[] ListenMessages => [Core.GetID(Message)];

        public void ExecuteMessage(int message, object?[]? datas) => Heard++;
    }

    public sealed class GuestLines : IDebugLines
    {
        public void DrawLine(Vector3 from, Vector3 to, Color color)
        {
        }
    }
}
