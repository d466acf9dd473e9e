using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class UnionTests : IDisposable
{
    private const ushort Group = 7;

    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        BinaryPackCleaner.Cleanup();
        _host.Dispose();
    }

    [Fact]
    public void A_tag_and_a_type_are_registered_once_and_built_in_members_stay()
    {
        var union = new UnloadableUnionFormatter<object>();
        union.RegisterTypes(0, (5, typeof(string)));
        union.RegisterTypes(Group, (6, typeof(Uri)));

        Assert.Contains("duplicated union tag: 5", Refusal(() => union.RegisterTypes(1, (5, typeof(Version)))));
        Assert.Contains("duplicated union type", Refusal(() => union.RegisterTypes(1, (9, typeof(Uri)))));
        Assert.Contains("protected", Refusal(() => union.UnRegisterTypes(0)));
        Assert.Contains("protected", Refusal(() => union.UnRegisterTypes([null, typeof(string)])));

        union.UnRegisterTypes(Group);
        union.RegisterTypes(1, (6, typeof(Uri)));

        static string Refusal(Action change) => Assert.Throws<InvalidOperationException>(change).Message;
    }

    [Fact]
    public void A_failing_loader_does_not_stop_the_clean_up()
    {
        UnloadableUnionFormatter.AddLoaders(new StubbornLoader(), new Loader(), new Loader());
        BinaryPackCleaner.Cleanup();

        Assert.Single(_host.Failures);
        Assert.False(BinaryPackCleaner.HasLoader(typeof(StubbornLoader)));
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
        _host.Dispose();
        Assert.True(GuestCode.IsCollected(subApp));
    }

    /// <summary>A second copy of this assembly plays the sub-app.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunSubApp()
    {
        var context = new AssemblyLoadContext("sub-app", isCollectible: true);
        var code = context.LoadFromAssemblyPath(typeof(UnionTests).Assembly.Location);
        UnloadableUnionFormatter.AddLoader((IUnloadableUnionLoader)Activator.CreateInstance(code.GetType(typeof(Loader).FullName!)!)!);

        var member = (ICustomPersistenceConf)Activator.CreateInstance(code.GetType(typeof(Member).FullName!)!)!;
        var read = BinaryPack.Deserialize<ICustomPersistenceConf>(BinaryPack.Serialize(member))!;
        Assert.True(read.GetType().IsCollectible);
        Assert.Equal(BinaryPack.Serialize(member), BinaryPack.Serialize(read));

        context.Unload();
        return new(context, trackResurrection: true);
    }

    public sealed class Member : ICustomPersistenceConf
    {
        [Slot(0)] public List<Mood> moods = [Mood.Glad];

        public enum Mood
        {
            Sad,
            Glad,
        }
    }

    public sealed class Loader : IUnloadableUnionLoader
    {
        public void RegisterTypes() => ICustomPersistenceConf.Formatter.RegisterTypes(Group, (300, typeof(Member)));

        public void UnRegisterTypes() => ICustomPersistenceConf.Formatter.UnRegisterTypes(Group);
    }

    private sealed class StubbornLoader : IUnloadableUnionLoader
    {
        public void RegisterTypes()
        {
        }

        public void UnRegisterTypes() => throw new InvalidOperationException();
    }
}
