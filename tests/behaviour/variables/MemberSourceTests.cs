/*
 * Checks the sources that bind a handle to a field or property of another object. CompVal sources
 * name their target object directly, while VariablePropVal sources take it from a second handle
 * and must follow when that one changes. Cow, a component on the owner node, offers the members to
 * bind: a field, settable properties and one without a setter. The tests also cover conversion,
 * error messages, the per-frame watch for changes and whether cached members keep an unloadable
 * type alive.
 */
using System.Reflection;
using System.Reflection.Emit;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class MemberSourceTests : VariableTest
{
    private readonly Cow _cow;

    public MemberSourceTests() => _cow = Owner.AddComponent<Cow>();

    [Fact]
    public void A_member_of_another_handle_follows_what_that_handle_holds_without_allocating()
    {
        var other = new SceneNode("other").Transform;
        var target = VRef.Basic.Transform(Owner.Transform);
        var position = Ready(new Vector3Ref(new VariablePropValVector3RefType { variable = target, propertyName = "position" }));
        position.Value = Vector3.Up;

        // The Up written before this stays on the owner's transform; from here on writes go to the
        // other one.
        target.Value = other;
        // Both the read and the write of += go through the newly chosen target, and neither may
        // allocate.
        Assert.Equal(0, Allocations.Of(() => position.Value += Vector3.One));
        position.Value = Vector3.One;

        Assert.Equal((Vector3.Up, Vector3.One), (Owner.Transform.position, other.position));

        target.Value = null;
        // Without a target a read yields the default value and leaves the reason in the handle's
        // error; it does not throw.
        Assert.Equal(Vector3.Zero, position.Value);
        Assert.Equal("_src is null", ErrorOf(position));
    }

    [Fact]
    public void A_property_of_a_struct_is_written_back()
    {
        var area = VRef.Basic.Rect(new Rect(0, 0, 2, 2));
        // Rect is a struct, so setting size changes a copy; the source has to store that copy in
        // the area handle again.
        var source = new VariablePropValVector2RefType { variable = area, propertyName = nameof(Rect.size) };
        Ready(new Vector2Ref(source)).Value = new Vector2(4, 6);

        Assert.Equal(new Rect(0, 0, 4, 6), area.Value);
    }

    [Theory]
    [InlineData(nameof(Cow.Age), true)]
    [InlineData(nameof(Cow.Age), false)]
    [InlineData(nameof(Cow.spots), true)]
    public void Members_convert_both_ways(string member, bool isFixed)
    {
        ConversionRefType<float> source = isFixed
            ? new CompValFloatRefType { targetObject = _cow, propertyName = member }
            : new VariablePropValFloatRefType { variable = VRef.Basic.Component(_cow), propertyName = member };
        // Without a conversion an int member does not fit a float source, so it is set before
        // Ready initialises the source.
        source.convInfo = Conversion<int, float>();

        // 2.7 is stored in the int member as 2 and reads back as 2, so writing 2 afterwards
        // changes nothing and returns false.
        Assert.True(Ready(source).SetValue(2.7f));
        Assert.Equal(2f, source.GetValue());
        Assert.False(source.SetValue(2f));
    }

    [Fact]
    public void An_engine_object_is_written_as_it_is_when_nothing_converts_back()
    {
        // A Transform converts to an EngineObject but not back. With this conversion, or with
        // none, the written Transform must reach the property as the same instance.
        var oneWay = Conversion<Transform, EngineObject>();
        foreach (var conversion in new[] { oneWay, default })
        {
            var barn = new SceneNode("barn").Transform;
            var home = new CompValObjectRefType { targetObject = _cow, propertyName = nameof(Cow.Home), convInfo = conversion };
            Ready(home).SetValue(barn);
            Assert.Same(barn, _cow.Home);
        }
    }

    [Fact]
    public void A_property_without_a_setter_is_read_only()
    {
        var bound = Ready(new CompValIntRefType { targetObject = _cow, propertyName = nameof(Cow.Legs) });
        var late = Ready(new VariablePropValIntRefType { variable = VRef.Basic.Component(_cow), propertyName = nameof(Cow.Legs) });

        Assert.True(bound.IsReadOnly && late.IsReadOnly);
        // Both sources say they are read-only but refuse differently: the one with a fixed target
        // returns false, the one that finds its target through a handle throws.
        Assert.False(bound.SetValue(3));
        Assert.Equal("Setter is not available.", Assert.Throws<InvalidOperationException>(() => late.SetValue(3)).Message);
    }

    [Theory]
    [InlineData("age", "找不到名为\"age\"的属性")]
    [InlineData(nameof(Cow.Age), "无法将Age类型System.Int32转换为System.Single")]
    [InlineData(nameof(Cow.spots), "无法将spots类型System.Int32转换为System.Single")]
    public void A_member_that_does_not_fit_leaves_the_handle_invalid(string member, string message)
    {
        var handle = Ready(new FloatRef(new CompValFloatRefType { targetObject = _cow, propertyName = member }));

        Assert.EndsWith(message, ErrorOf(handle));
        Assert.False(handle.IsValid);
    }

    [Fact]
    public void A_watched_member_is_announced_on_the_frame_after_it_changed()
    {
        var source = new CompValVector3RefType { targetObject = Owner.Transform, propertyName = "position" };
        source.EnableRealtimeChangeCheck = true;
        var heard = Announcements(Ready(new Vector3Ref(source)));
        var ages = Announcements(Ready(new IntRef(
            new CompValIntRefType { targetObject = _cow, propertyName = nameof(Cow.Age), EnableRealtimeChangeCheck = true })));

        Owner.Transform.position = Vector3.Up;
        // Three frames after a single change must still announce it once.
        Host.Step(3);
        source.EnableRealtimeChangeCheck = false;
        // Changed while the watch is off. Turning it on again must start from the present value,
        // so One is not announced and the list holds just Up.
        Owner.Transform.position = Vector3.One;
        Host.Step();
        source.EnableRealtimeChangeCheck = true;
        Host.Step();

        Assert.Equal([Vector3.Up], heard);
        Assert.Empty(ages);
        // The watched sources target two components of the same node and share one checker on it.
        Assert.Single(Owner.GetComponents<CompValRealtimeChangeCheckerScript>());
    }

    [Fact]
    public void The_member_caches_let_an_unloaded_type_go()
    {
        const int maxCollections = 10;
        // The type is made in a separate method, so no local variable here holds it.
        var type = LookUpMemberOfCollectibleType();
        // A collectible assembly may need several rounds of collection and finalizers to go; the
        // loop stops as soon as the type is gone.
        for (var i = 0; i < maxCollections && type.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(type.IsAlive);
    }

    private static WeakReference LookUpMemberOfCollectibleType()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("SubApp"), AssemblyBuilderAccess.RunAndCollect);
        var builder = assembly.DefineDynamicModule("SubApp").DefineType("Pig", TypeAttributes.Public);
        builder.DefineField("weight", typeof(float), FieldAttributes.Public);
        var type = builder.CreateType();

        // This lookup goes through the cache, which must not keep the type alive afterwards.
        Assert.True(CobmarTypeCache.GetMember(type, "weight")!.isField);
        return new WeakReference(type);
    }

    private sealed class Cow : SceneBehaviour
    {
        public int spots = 1;

        public int Age { get; set; }

        public int Legs => 4;

        public Transform? Home { get; set; }
    }
}
