/*
 * Tests how a group creates, finds and removes post effects, and how the static registry behind it
 * lists, refuses and forgets effect types. A test makes its own group, but the registry is shared,
 * so what one test registers is visible to the others. The release test plays a sub-app: it loads
 * a second copy of this assembly into a collectible context, registers that copy's effect,
 * releases the code, then collects garbage until a weak reference to the context dies.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class ImageProcessorGroupTests
{
    /// <summary>
    /// An upper bound, not a fixed count: the loop ends as soon as the context is gone, which can
    /// take more than one collection.
    /// </summary>
    private const int MaxCollections = 20;

    private sealed class Unregistered : Vignette;

    /// <summary>An effect that a sub-app brings in its own code; a collectible copy of this assembly plays the sub-app.</summary>
    public sealed class GuestEffect : Vignette
    {
        /// <summary>
        /// Run by reflection on the copy, so both the lambda and the type it creates belong to the
        /// collectible context. A direct call would register this assembly's own GuestEffect, and
        /// the final check by name would then fail.
        /// </summary>
        public static void Install() => ImageProcessorGroup.Register(static () => new GuestEffect());
    }

    [Fact]
    public void A_group_makes_each_registered_effect_once_and_removes_by_exact_type()
    {
        var group = new ImageProcessorGroup();
        Assert.IsType<Bloom>(group.CreateProcessor(typeof(Bloom)));
        Assert.Null(group.CreateProcessor(typeof(Bloom)));
        Assert.Null(group.CreateProcessor(typeof(Unregistered)));
        Assert.Single(group.Processors);

        group.Processors.Add(new Unregistered());
        // Unregistered derives from Vignette, so a lookup that accepted subclasses would find it
        // here, and the removal below would take it out.
        Assert.False(group.HasProcessor(typeof(Vignette)));
        group.Remove(typeof(Vignette));
        group.Remove(typeof(Bloom));
        Assert.IsType<Unregistered>(Assert.Single(group.Processors));
    }

    [Fact]
    public void The_registry_lists_the_librarys_effects_in_order_and_refuses_a_second_creator()
    {
        // Only the first seven entries are compared, so effects registered later do not disturb
        // the test.
        Assert.Equal(
            [typeof(Bloom), typeof(GaussianBlur), typeof(Vignette), typeof(ToneMapping), typeof(FastApproximateAntiAliasing),
                typeof(SubpixelMorphologicalAntialiasing), typeof(TemporaryAntiAliasing)],
            ImageProcessorGroup.GetAllTypes().Take(7));
        Assert.Throws<ArgumentException>(() => ImageProcessorGroup.Register(static () => new Bloom()));
        // A null creator is accepted without an exception, but the type stays out of the list.
        ImageProcessorGroup.Register<Unregistered>(null);
        Assert.DoesNotContain(typeof(Unregistered), ImageProcessorGroup.GetAllTypes());
    }

    [Fact]
    public void A_sub_apps_effect_type_leaves_the_registry_when_its_code_is_released()
    {
        var code = RegisterAndRelease();
        for (var i = 0; i < MaxCollections && code.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(code.IsAlive, "The sub-app's code is collected.");
        // Compared by name, because holding the guest's Type here would keep its context alive.
        Assert.DoesNotContain(ImageProcessorGroup.GetAllTypes(), type => type.Name == nameof(GuestEffect));
    }

    /// <summary>
    /// Inlining could leave the context, guest type or group reachable from the caller's frame
    /// while it collects, and the context would not die.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RegisterAndRelease()
    {
        var code = new AssemblyLoadContext("Guest", isCollectible: true);
        try
        {
            // The context loads its own copy of the assembly, so this type differs from
            // typeof(GuestEffect) although the names match.
            var guest = code.LoadFromAssemblyPath(typeof(GuestEffect).Assembly.Location).GetType(typeof(GuestEffect).FullName!)!;
            guest.GetMethod(nameof(GuestEffect.Install))!.Invoke(null, null);
            Assert.Contains(guest, ImageProcessorGroup.GetAllTypes());
            var group = new ImageProcessorGroup();
            Assert.IsType(guest, group.CreateProcessor(guest));
            // A group also gives null for an effect it already holds. Emptying it first makes the
            // later null prove that the creator is gone.
            group.Processors.Clear();

            Engine.ReleaseCode(code);
            Assert.DoesNotContain(guest, ImageProcessorGroup.GetAllTypes());
            Assert.Null(group.CreateProcessor(guest));
        }
        finally
        {
            // Unload only starts the release; it completes once nothing refers to the context's
            // code any more.
            code.Unload();
        }

        // Tracking resurrection keeps the reference alive through finalization, so a dead one
        // means the context is really gone.
        return new(code, trackResurrection: true);
    }

    [Theory]
    [InlineData(typeof(Bloom), 2000)]
    [InlineData(typeof(Vignette), 2100)]
    [InlineData(typeof(ToneMapping), 4999)]
    [InlineData(typeof(GaussianBlur), 8000)]
    [InlineData(typeof(FastApproximateAntiAliasing), 10000)]
    [InlineData(typeof(SubpixelMorphologicalAntialiasing), 10000)]
    [InlineData(typeof(TemporaryAntiAliasing), 10000)]
    public void Effects_run_in_the_order_of_their_priorities(Type effect, int priority) =>
        Assert.Equal(priority, ((IImageProcessing)Activator.CreateInstance(effect)!).Priority);
}
