/*
 * Checks the life of the shared world: set-up, tear-down, a second set-up, and the settings and
 * sub-apps that come and go around it. The state is static and outlives a single test object, so
 * each test here that sets the world up also tears it down or leaves that to the end of the host
 * in Dispose. The tests keep references from before a tear-down and compare them with what the
 * next set-up provides.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class WorldSetupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void What_the_world_shares_is_refused_by_name_before_set_up_and_after_tear_down()
    {
        // The same check runs before set-up and after tear-down, so both times the property must
        // throw with its own name in the message, while the IfSetUp form gives null.
        AssertRefused();
        SimWorldMan.RunSetupProcedure(new SetupOptions { PurgeInMemoryDatabaseOnTearDown = true });
        Assert.NotNull(SimWorldMan.EntityRegistry);

        SimWorldMan.TearDown();
        AssertRefused();

        static void AssertRefused()
        {
            var failure = Assert.Throws<InvalidOperationException>(() => SimWorldMan.EntityRegistry);
            Assert.StartsWith("The world is not set up: SimWorldMan.EntityRegistry", failure.Message, StringComparison.Ordinal);
            Assert.Null(SimWorldMan.EntityRegistryIfSetUp);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_can_be_set_up_again_and_only_its_database_and_regions_carry_over(bool purge)
    {
        SimWorldMan.RunSetupProcedure(new SetupOptions
        {
            CustomEntityStates = ["Sleep", "Settle"],
            CustomTimeZoneNames = ["Dream"],
            CustomLogicRegionNames = ["Kitchen"],
            PurgeInMemoryDatabaseOnTearDown = purge,
        });
        // The world is already up, so this call must do nothing; its callback fails the test if it
        // runs.
        SimWorldMan.RunSetupProcedure(onSetup: _ => Assert.Fail("The world is set up already."));
        var (database, actions, root) = (SimWorldMan.InMemoryDB, EntityActionProcessor.Instance, SimWorldMan.Root);
        // "6" stands for the custom state only while that state is registered. After the set-up
        // without custom states the same call gives its second argument, "Settle".
        Assert.Equal("Sleep", EntityStates.FixErrorState("6", "Settle"));

        SimWorldMan.TearDown();
        _host.Step();
        Assert.True(actions.Destroyed && root.IsDestroyed);
        Assert.Null(EntityActionProcessor.InstanceMaybe);

        SimWorldMan.RunSetupProcedure();
        // With purge the next world has a different database object, without it the same one.
        Assert.Equal(purge, database != SimWorldMan.InMemoryDB);
        Assert.Equal("Settle", EntityStates.FixErrorState("6", "Settle"));
        // Custom zones end with the world, whereas custom region names are still there after the
        // next set-up.
        Assert.Throws<ArgumentException>(() => SimWorldMan.TimeZones.GetTimeZone("Dream"));
        Assert.Contains("Kitchen", LogicRegionNames.AvailableNames);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_set_up_that_fails_can_be_torn_down_and_later_processors_go_first()
    {
        var late = new LateProcessor();
        Assert.Throws<InvalidOperationException>(() => SimWorldMan.RunSetupProcedure(onSetup: _ =>
        {
            SimWorldMan.RegisterProcessor(late);
            // A processor of this type is registered already, so this throws and leaves the set-up
            // half done, with the first one still in place.
            SimWorldMan.RegisterProcessor<LateProcessor>();
        }));
        Assert.Same(late, SimWorldMan.GetProcessor<SingletonProcessor<LateProcessor>>());

        SimWorldMan.TearDown();
        // The flag is set while the late processor is disposed, so it is true only if the touch
        // processor was still there at that moment.
        Assert.True(late.SawEssentials);
        Assert.Equal(0, SimWorldMan.SetupStage);
    }

    [Fact]
    public void Settings_are_in_force_from_load_to_unload_and_leave_the_physics_as_they_found_it()
    {
        // This pair is ignored before the settings load, so unloading must leave it alone and undo
        // only the pair 8 and 9.
        Physics.Layers.SetIgnored(8, 5);
        var physics = new PhysicsSettings
        {
            useComplexInteractiveLayers = true,
            additionalIgnoreLayers = [8, 9],
            priorityHighLayers = [5],
        };
        var settings = new SimWorldSettings();
        settings.AddSection(physics);

        SimWorldSettings.Load(settings);
        Assert.Same(physics, PhysicsSettings.Current);
        Assert.True(Physics.Layers.IsIgnored(8, 9));
        // The first mask has bits 5, 10, 11 and 12 set; the second has all but 2, 8 and 9, the
        // last two being the additional ignored layers.
        Assert.Equal((0b1_1100_0010_0000, ~0b11_0000_0100), (physics.GetInteractableLayerMask(), physics.GetLayerMask()));
        // Layer 5 gets priority 2 from the high list, while 13, which is not in the interactable
        // mask, gets 0.
        Assert.Equal([2, 0, 1, 2, 0], new[] { 5, 10, 11, 12, 13 }.Select(layer => (int)physics.GetLayerPriority(layer)));

        SimWorldSettings.Unload();
        Assert.Equal([5], Enumerable.Range(0, SceneNode.LayerCount).Where(layer => Physics.Layers.IsIgnored(8, layer)));
        Assert.NotSame(physics, PhysicsSettings.Current);
    }

    [Fact]
    public void A_sub_app_that_follows_the_settings_is_forgotten_when_its_code_is_released()
    {
        var changes = 0;
        // This handler belongs to the test itself and must survive the release of the sub-app: it
        // counts the unload inside Run and the one after it, which makes 2.
        SimWorldSettings.OnSettingsChanged += () => changes++;
        var code = GuestCode.Run(typeof(Guest), static (guest, context) =>
        {
            // The sub-app's copy of the class arrives as a Type, so its method is called by
            // reflection.
            guest.GetMethod(nameof(Guest.Follow))!.Invoke(null, null);
            SimWorldSettings.Unload();
            // Follow leaves a handler on a static event, which would keep the sub-app's code in
            // memory. Releasing the context has to drop it, or the code is never collected.
            Engine.ReleaseCode(context);
        });

        Assert.True(GuestCode.IsCollected(code), "The sub-app's code is collected.");
        SimWorldSettings.Unload();
        Assert.Equal(2, changes);
    }

    /// <summary>Counts the changes of the settings and never stops.</summary>
    public static class Guest
    {
        public static int Changes { get; private set; }

        public static void Follow() => SimWorldSettings.OnSettingsChanged += () => Changes++;
    }

    private sealed class LateProcessor : SingletonProcessor<LateProcessor>
    {
        public bool SawEssentials { get; private set; }

        protected override void OnDispose()
        {
            // This has to be read here, during disposal, since after the tear-down the other
            // processor is gone in any case.
            SawEssentials = EntityTouchProcessor.InstanceMaybe is not null;
            base.OnDispose();
        }
    }
}
