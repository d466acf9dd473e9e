/*
 * Tests how union members are registered, refused and removed, and that a sub-app's code can be
 * collected afterwards. The formatter of ICustomPersistenceConf is static and shared between
 * tests, so what a test adds has to leave again: through a loader's clean up, the release of the
 * code or the stop of the host. Another copy of this assembly plays the sub-app, and its Member is
 * a different type from the one named here. Weak references then tell whether the copy is gone.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class UnionTests : IDisposable
{
    private const ushort Group = 7;

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Loaders are cleaned up before the host goes. Some tests stop the host themselves, so its
    /// Dispose has to accept a second call.
    /// </summary>
    public void Dispose()
    {
        BinaryPackCleaner.Cleanup();
        _host.Dispose();
    }

    [Fact]
    public void A_tag_and_a_type_are_registered_once_and_built_in_members_stay()
    {
        // A formatter of the test's own keeps these registrations out of the shared one.
        var union = new UnloadableUnionFormatter<object>();
        union.RegisterTypes(0, (5, typeof(string)));
        union.RegisterTypes(Group, (6, typeof(Uri)));

        // Tags and types are unique across groups: 5 is held by group 0 and Uri by group 7, yet
        // group 1 is refused both.
        Assert.Contains("duplicated union tag: 5", Refusal(() => union.RegisterTypes(1, (5, typeof(Version)))));
        Assert.Contains("duplicated union type", Refusal(() => union.RegisterTypes(1, (9, typeof(Uri)))));
        Assert.Contains("protected", Refusal(() => union.UnRegisterTypes(0)));
        // Group 0 is protected by type as well as by number, and the null entry is passed over on
        // the way to string.
        Assert.Contains("protected", Refusal(() => union.UnRegisterTypes([null, typeof(string)])));

        union.UnRegisterTypes(Group);
        // Goes through only if removing group 7 freed both the tag 6 and the type Uri.
        union.RegisterTypes(1, (6, typeof(Uri)));

        static string Refusal(Action change) => Assert.Throws<InvalidOperationException>(change).Message;
    }

    [Fact]
    public void A_failing_loader_does_not_stop_the_clean_up()
    {
        // Loader is given twice although its tag 300 can be registered only once. The one failure
        // expected below is that of StubbornLoader, which throws when it unregisters.
        UnloadableUnionFormatter.AddLoaders(new StubbornLoader(), new Loader(), new Loader());
        BinaryPackCleaner.Cleanup();

        Assert.Single(_host.Failures);
        Assert.False(BinaryPackCleaner.HasLoader(typeof(StubbornLoader)));
        // The refusal shows that Loader's member was removed in spite of the other loader's
        // exception.
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize<ICustomPersistenceConf>(new Member()));
    }

    [Fact]
    public void A_sub_app_with_a_member_of_its_own_is_collected_after_the_clean_up()
    {
        var subApp = RunSubApp();
        BinaryPackCleaner.Cleanup();
        Assert.True(GuestCode.IsCollected(subApp));
    }

    [Fact]
    public void A_stop_lets_go_of_a_sub_app_whose_clean_up_never_ran()
    {
        var subApp = RunSubApp();
        // No clean up has run, so the stop alone must drop the loader and the member that refer to
        // the copy.
        _host.Dispose();
        Assert.True(GuestCode.IsCollected(subApp));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Members_that_sub_app_code_registers_itself_leave_with_its_code_or_at_the_stop(bool released)
    {
        var subApp = GuestCode.Run(typeof(SelfRegistering), (type, code) =>
        {
            // The copy's type cannot be named here, so its method is called by reflection. The
            // cast holds because both copies share the assembly that declares the interface.
            var member = (ICustomPersistenceConf)type.GetMethod(nameof(SelfRegistering.Register))!.Invoke(null, null)!;
            Assert.Equal(BinaryPack.Serialize(member), BinaryPack.Serialize(BinaryPack.Deserialize<ICustomPersistenceConf>(
                BinaryPack.Serialize(member))));
            if (released)
                Engine.ReleaseCode(code);
        });

        if (!released)
            _host.Dispose();

        Assert.True(GuestCode.IsCollected(subApp));
        // Takes the same group and tag again, which would be refused as a duplicate if the
        // sub-app's entry were still there. The next line removes it, so the shared formatter is
        // left without it.
        ICustomPersistenceConf.Formatter.RegisterTypes(SelfRegistering.Group, (SelfRegistering.Tag, typeof(Member)));
        ICustomPersistenceConf.Formatter.UnRegisterTypes(SelfRegistering.Group);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_system_type_that_sub_app_code_registers_in_its_own_group_leaves_with_that_group(bool released)
    {
        var first = Launch(release: released);
        if (!released)
            _host.Dispose();

        Assert.True(GuestCode.IsCollected(first));
        // This Member lives in the default context and is not unloaded with the sub-app, so its
        // entry has to be removed along with the group of the code that registered it.
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize<ICustomPersistenceConf>(new Member()));

        // The next launch registers the same pairs.
        Assert.True(GuestCode.IsCollected(Launch(release: true)));

        // The sub-app's code registers its own member and one of the system's: this assembly's copy in the default context.
        static WeakReference Launch(bool release) => GuestCode.Run(typeof(SelfRegistering), (type, code) =>
        {
            type.GetMethod(nameof(SelfRegistering.RegisterWith))!.Invoke(null, [typeof(Member)]);
            Assert.IsType<Member>(BinaryPack.Deserialize<ICustomPersistenceConf>(BinaryPack.Serialize<ICustomPersistenceConf>(
                new Member())));
            if (release)
                Engine.ReleaseCode(code);
        });
    }

    /// <summary>
    /// Sub-app code that installs a formatter of its own for a union of the system's: at its release, or at the stop, the
    /// formatter goes with it and the one from before is back, with the built-in members.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_formatter_that_sub_app_code_installs_leaves_with_its_code(bool released)
    {
        // Kept to compare by reference at the end: an equal formatter built anew would not do.
        var before = ICustomPersistenceConf.Formatter;
        var subApp = GuestCode.Run(typeof(SelfRegistering), (type, code) =>
        {
            // From here the static property holds the sub-app's formatter, which refers to the
            // copy's Member; left in place, it would keep the copy from being collected.
            var member = (ICustomPersistenceConf)type.GetMethod(nameof(SelfRegistering.Install))!.Invoke(null, null)!;
            Assert.IsType(member.GetType(), BinaryPack.Deserialize<ICustomPersistenceConf>(BinaryPack.Serialize(member)));
            if (released)
                Engine.ReleaseCode(code);
        });

        if (!released)
            _host.Dispose();

        Assert.True(GuestCode.IsCollected(subApp));
        Assert.Same(before, ICustomPersistenceConf.Formatter);
    }

    [Fact]
    public void Releasing_one_sub_app_leaves_the_members_another_has_in_the_same_group()
    {
        var (first, second) = LaunchTwo();

        Assert.True(GuestCode.IsCollected(first));
        Assert.True(GuestCode.IsCollected(second));
    }

    /// <summary>
    /// The first sub-app registers its member and one of the system's; the second, in the same group, its own member alone.
    /// Once the first is released, the system's member has gone with it and the second's still saves and reads.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference First, WeakReference Second) LaunchTwo()
    {
        // Assigned inside the nested run, so it is set by the time of the return. This method is
        // not inlined, which keeps types and delegates of both copies out of the caller's frame
        // when it checks for collection.
        WeakReference? second = null;
        var first = GuestCode.Run(typeof(SelfRegistering), (firstType, firstCode) =>
        {
            firstType.GetMethod(nameof(SelfRegistering.RegisterWith))!.Invoke(null, [typeof(Member)]);
            // Nested in the first run, so that both copies are loaded and hold entries in group 8
            // at the same time.
            second = GuestCode.Run(typeof(SelfRegistering), (secondType, secondCode) =>
            {
                var member = (ICustomPersistenceConf)secondType.GetMethod(nameof(SelfRegistering.RegisterAlone))!.Invoke(null, null)!;
                // Releases the first while the second is in use: tags 301 and 302 must go, and 303
                // must stay.
                Engine.ReleaseCode(firstCode);

                Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize<ICustomPersistenceConf>(new Member()));
                Assert.IsType(member.GetType(),
                    BinaryPack.Deserialize<ICustomPersistenceConf>(BinaryPack.Serialize(member)));
                Engine.ReleaseCode(secondCode);
            });
        });
        return (first, second!);
    }

    /// <summary>A second copy of this assembly plays the sub-app.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunSubApp()
    {
        // These locals refer to the copy. They live in a method that is not inlined, so that none
        // of them is still reachable when the caller checks for collection.
        var context = new AssemblyLoadContext("sub-app", isCollectible: true);
        var code = context.LoadFromAssemblyPath(typeof(UnionTests).Assembly.Location);
        UnloadableUnionFormatter.AddLoader((IUnloadableUnionLoader)Activator.CreateInstance(code.GetType(typeof(Loader).FullName!)!)!);

        var member = (ICustomPersistenceConf)Activator.CreateInstance(code.GetType(typeof(Member).FullName!)!)!;
        var read = BinaryPack.Deserialize<ICustomPersistenceConf>(BinaryPack.Serialize(member))!;
        // A collectible type shows that tag 300 led to the copy's Member and not to the one in
        // this assembly.
        Assert.True(read.GetType().IsCollectible);
        Assert.Equal(BinaryPack.Serialize(member), BinaryPack.Serialize(read));

        // Unload only begins the process, which ends once nothing refers to the context. The weak
        // reference tracks resurrection, so it stays set until the context is really gone, even
        // past finalization.
        context.Unload();
        return new(context, trackResurrection: true);
    }

    public sealed class Member : ICustomPersistenceConf
    {
        /// <summary>
        /// In the copy, Mood is a collectible type and so is a list of it; anything that caches
        /// either must let go before the copy can be collected.
        /// </summary>
        [Slot(0)] public List<Mood> moods = [Mood.Glad];

        public enum Mood
        {
            Sad,
            Glad,
        }
    }

    public sealed class Loader : IUnloadableUnionLoader
    {
        /// <summary>
        /// Member is the type from the loader's own copy of the assembly, so a loader made from the
        /// sub-app registers the sub-app's type.
        /// </summary>
        public void RegisterTypes() => ICustomPersistenceConf.Formatter.RegisterTypes(Group, (300, typeof(Member)));

        public void UnRegisterTypes() => ICustomPersistenceConf.Formatter.UnRegisterTypes(Group);
    }

    /// <summary>Sub-app code that adds a member to a union of the system's without a loader.</summary>
    public static class SelfRegistering
    {
        /// <summary>
        /// Differs from the loader's group 7, so removing one group leaves the other alone.
        /// </summary>
        public const ushort Group = 8;
        public const ushort Tag = 301;
        public const ushort SystemTag = 302;
        /// <summary>
        /// Two copies loaded together cannot both register tag 301, so the second one uses this.
        /// </summary>
        public const ushort OtherTag = 303;

        public static ICustomPersistenceConf Register()
        {
            ICustomPersistenceConf.Formatter.RegisterTypes(Group, (Tag, typeof(Member)));
            return new Member();
        }

        public static ICustomPersistenceConf RegisterAlone()
        {
            ICustomPersistenceConf.Formatter.RegisterTypes(Group, (OtherTag, typeof(Member)));
            return new Member();
        }

        /// <summary>Installs a formatter of its own, which holds its member, in place of the system's.</summary>
        public static ICustomPersistenceConf Install()
        {
            // Starts without the built-in members; it knows tag 301 alone until the earlier
            // formatter is back.
            var formatter = new UnloadableUnionFormatter<ICustomPersistenceConf>();
            formatter.RegisterTypes(Group, (Tag, typeof(Member)));
            ICustomPersistenceConf.Formatter = formatter;
            return new Member();
        }

        /// <summary>
        /// Both pairs go in with one call and one group: the copy's own Member, and a type handed
        /// in from outside the copy.
        /// </summary>
        public static void RegisterWith(Type systemMember) =>
            ICustomPersistenceConf.Formatter.RegisterTypes(Group, (Tag, typeof(Member)), (SystemTag, systemMember));
    }

    private sealed class StubbornLoader : IUnloadableUnionLoader
    {
        public void RegisterTypes()
        {
        }

        /// <summary>
        /// Throws on each call, so a clean up that waited for success would never be rid of this
        /// loader.
        /// </summary>
        public void UnRegisterTypes() => throw new InvalidOperationException();
    }
}
