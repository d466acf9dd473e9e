/*
 * Exercises variable handles: typed wrappers that read and write a value through an underlying
 * source. The tests follow a handle through its stages, since it announces changes only between
 * full initialisation and disposal. Listeners can be attached as delegates on the typed or untyped
 * event, or as one listener object, and the order and re-entrancy of their calls are checked
 * through lists of what was heard. Further tests cover errors captured by a handle, sources that
 * stand for an owner, a host or a registry entry, and the helpers that create and match handle
 * classes by type.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class HandleTests : VariableTest
{
    /// <summary>
    /// The count covers the sealed classes in the library's assembly that derive from each generic
    /// family. Content may refer to these classes by name, so removing one fails here; adding one
    /// requires raising the number.
    /// </summary>
    [Theory]
    [InlineData(typeof(VariableReferenceBase<>), 70)]
    [InlineData(typeof(StringKeyMap<>), 34)]
    [InlineData(typeof(BasicRefType<>), 70)]
    [InlineData(typeof(BlackboardRefType<>), 68)]
    [InlineData(typeof(VariablePropValRefType<>), 66)]
    [InlineData(typeof(CompValRefType<>), 70)]
    public void No_class_that_content_may_name_goes_missing(Type family, int classes) => Assert.Equal(
        classes,
        typeof(VRef).Assembly.GetTypes().Count(type => type.IsSealed && VariablesUtil.GetGenericBaseType(type, family) is not null));

    [Fact]
    public void A_default_handle_has_a_value_only_once_initialised()
    {
        // Before initialisation the handle reads as 0. The raw value of 5 survives into the
        // initialised handle, while the 6 written through Value is lost.
        var handle = new IntRef { RawValue = 5, Value = 6 };
        Assert.Equal(0, handle.Value);
        Assert.Equal(5, Ready(handle).Value);
        Assert.Equal("speed", handle.Name);

        Assert.Equal(Color.White, Ready(new ColorRef()).Value);
        Assert.Equal(Quaternion.Identity, Ready(new QuaternionRef()).Value);
        // A gradient handle without content is invalid and read-only, but that state is not
        // recorded as an error.
        Assert.True(Ready(new GradientRef()) is { IsValid: false, IsReadOnly: true, Value: null, Error: null });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lone_listener_object_hears_as_it_would_on_the_event(bool eventMadeFirst)
    {
        var handle = Ready(VRef.Basic.Int(0));
        var heard = new List<string>();
        var listener = new Listener(value =>
        {
            heard.Add($"lone {value}");
            // This write happens inside the call that announces a change. It adds no entry of its
            // own, otherwise "lone 101" would follow "lone 1", and the delegate later hears 3 and
            // not 103.
            handle.Value = value + 100;
            if (value == 2)
                throw new TimeoutException("late");
        });
        // Touching the property first creates the event before the listener object is added.
        // Results must be the same with and without it.
        if (eventMadeFirst)
            _ = handle.OnValueChanged;

        handle.AddValueListener(listener);
        handle.Value = 1;
        handle.Value = 2;
        handle.OnValueChanged.AddListener(value => heard.Add($"delegate {value}"));
        handle.Value = 3;
        handle.RemoveValueListener(listener);
        handle.Value = 4;

        Assert.Equal(["lone 1", "lone 2", "lone 3", "delegate 3", "delegate 4"], heard);
        Assert.Equal((4, "TimeoutException: late"), (handle.Value, Assert.Single(Host.Failures).Message));
    }

    [Theory]
    [InlineData("resubscribe", new[] { "lone 1", "lone 2" })]
    [InlineData("clear and add", new[] { "lone 1" })]
    [InlineData("trigger", new[] { "lone 1", "lone 2" })]
    public void Changes_asked_of_the_event_from_a_lone_listener_wait_for_its_call_to_end(string asked, string[] expected)
    {
        var handle = Ready(VRef.Basic.Int(0));
        var heard = new List<string>();
        // Never heard in any of the three cases, which is what the expected lists check.
        Action<int> late = value => heard.Add($"late {value}");
        handle.AddValueListener(new Listener(value =>
        {
            heard.Add($"lone {value}");
            // Only the first announcement changes the subscriptions; the second write then shows
            // the outcome.
            if (value != 1)
                return;

            var changed = handle.OnValueChanged;
            switch (asked)
            {
                case "resubscribe":
                    // Removing and then adding ends with the delegate absent, as if the removal
                    // were applied after the addition. Clearing and then adding likewise ends with
                    // nobody listening, so "lone 2" is missing in that case.
                    changed.RemoveListener(late);
                    changed.AddListener(late);
                    break;
                case "clear and add":
                    changed.RemoveAllListeners();
                    changed.AddListener(late);
                    break;
                default:
                    // A trigger from inside the call delivers nothing: 7 never appears in the
                    // list.
                    changed.Trigger(7);
                    break;
            }
        }));

        handle.Value = 1;
        handle.Value = 2;

        Assert.Equal(expected, heard);
    }

    [Fact]
    public void Changes_are_announced_between_full_initialisation_and_disposal()
    {
        var handle = VRef.Basic.Float(0);
        var heard = new List<string>();
        handle.OnValueChanged.AddListener(value => heard.Add($"typed {value}"));
        ((VariableReferenceBase)handle).OnValueChanged.AddListener(() => heard.Add("untyped"));

        // The handle is not initialised yet, so this write is silent although both listeners are
        // attached.
        handle.Value = 1;
        // Repeated initialisation must not subscribe the handle to its source again, or the change
        // below would be heard more than once.
        Ready(Ready(handle)).Initialize(Context, onlyEssentials: true);
        handle.Value = float.NaN;
        // NaN counts as equal to NaN here, so the second write is no change. The untyped listener
        // hears the first one ahead of the typed one, despite being added later.
        handle.Value = float.NaN;
        handle.Dispose();
        handle.Value = 3;

        Assert.Equal(["untyped", "typed NaN"], heard);
        Assert.Equal(3, handle.Value);
    }

    [Fact]
    public void A_handle_hears_its_source_in_turn_with_the_source_s_own_listeners()
    {
        var heard = new List<string>();
        var first = VRef.Basic.Int(0);
        var source = (IReferenceType<int>)first.RefType!;
        var second = new IntRef(source);
        first.OnValueChanged.AddListener(value => heard.Add($"first {value}"));
        second.OnValueChanged.AddListener(value => heard.Add($"second {value}"));
        Action direct = () => heard.Add("direct");

        // A handle takes its place among the source's listeners when it is initialised, not when
        // its own listeners are added. Hence the direct listener, attached between the two
        // initialisations, is called between first and second.
        Ready(first);
        source.SetValue(1);
        source.OnValueChanged += direct;
        Ready(second);
        source.SetValue(2);
        // Disposing detaches only this handle: value 3 still reaches the direct listener and the
        // second handle.
        first.Dispose();
        source.SetValue(3);
        source.OnValueChanged -= direct;
        source.SetValue(4);
        second.Dispose();
        source.SetValue(5);

        Assert.Equal(["first 1", "first 2", "direct", "second 2", "direct", "second 3", "second 4"], heard);
    }

    [Fact]
    public void Vectors_are_compared_exactly_and_lists_by_identity()
    {
        // The two vectors differ by about a millionth in one component. An approximate comparison
        // would treat them as equal and skip the write.
        Assert.True(VRef.Basic.Vector3(new Vector3(1, 2, 3)).RefType!.SetRawValue(new Vector3(1, 2, 3.000001f)));

        var list = VRef.Basic.IntList([1, 2]);
        // Writing the same list object back is no change, while a new list with the same elements
        // is.
        Assert.False(list.RefType!.SetRawValue(list.Value));
        Assert.True(list.RefType.SetRawValue(new List<int> { 1, 2 }));
        Assert.Equal(2, list.Count);
        // A map counts its keys, so one key with two numbers gives 1.
        Assert.Equal(1, VRef.Basic.IntList(new StringKeyMapIntList { { "a", [1, 2] } }).Count);
        var empty = (IntMapRef)VRef.Basic.CreateInstance(typeof(StringKeyMapInt), null)!;
        Assert.Equal("The variable '' holds no value, which has no count.", Assert.Throws<NotSupportedException>(() => empty.Count).Message);
    }

    [Fact]
    public void What_the_source_throws_becomes_the_handles_error()
    {
        var handle = Ready(VRef.Basic.Float(2));
        // A boxed int is not accepted by a float source. The handle catches the exception, keeps 2
        // and passes the error to the collector in its context.
        handle.RawValue = 1;

        Assert.Equal(2, handle.Value);
        Assert.Contains("VAR: speed, REF: BasicFloat", Assert.Single(Context.ErrorCollector!.Errors!).ToString());
        Assert.Equal(
            "_referenceType must implement IReferenceType<System.Int32>!", ErrorOf(Ready(new IntRef(new BasicFloatRefType()))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lone_listener_object_stays_when_the_untyped_event_comes(bool untypedFirst)
    {
        var handle = Ready(VRef.Basic.Int(0));
        var heard = new List<string>();
        var listener = new Listener(value => heard.Add($"lone {value}"));
        VariableReferenceBase untyped = handle;
        if (untypedFirst)
            untyped.OnValueChanged.AddListener(() => heard.Add("untyped"));

        handle.AddValueListener(listener);
        handle.Value = 1;
        if (!untypedFirst)
            untyped.OnValueChanged.AddListener(() => heard.Add("untyped"));

        handle.Value = 2;
        handle.RemoveValueListener(listener);
        handle.Value = 3;

        // The untyped listener is called ahead of the listener object even when it joined later.
        // If it joins after the first write, only "lone 1" comes before the common remainder, and
        // removing the listener object leaves the untyped one alone.
        string[] first = untypedFirst ? ["untyped", "lone 1"] : ["lone 1"];
        Assert.Equal([.. first, "untyped", "lone 2", "untyped"], heard);
    }

    [Fact]
    public void A_handle_keeps_its_collector_beside_its_latest_error_until_it_is_given_another()
    {
        var handle = Ready(VRef.Basic.Float(2));
        var collector = handle.ErrorCollector;
        handle.RawValue = 1;
        var first = handle.Error;
        handle.RawValue = 1;

        Assert.NotNull(first);
        // Each failed write creates a new error object, though the cause is the same.
        Assert.NotSame(first, handle.Error);
        Assert.Same(collector, handle.ErrorCollector);
        // Clearing the error must leave the collector in place; the two are independent in this
        // direction only.
        handle.Error = null;
        Assert.Equal((null, collector), (handle.Error, handle.ErrorCollector));

        handle.RawValue = 1;
        // Giving the handle a collector drops the error still held, and without a bubbler the
        // handle stores exactly the collector passed in.
        handle.SetErrorCollector(Context.ErrorCollector, createBubbler: false);
        Assert.Equal((null, Context.ErrorCollector), (handle.Error, handle.ErrorCollector));
    }

    [Fact]
    public void A_handle_whose_class_gives_another_source_reads_and_writes_that_one()
    {
        var handle = new Redirected();
        // Before initialisation the write goes to the source given to the constructor, so Other
        // stays at 0. After it, 2 lands in Other while Own keeps 1.
        handle.Value = 1;
        Assert.Equal((1, 1, 0), (handle.Value, handle.Own.val, handle.Other.val));

        Ready(handle).Value = 2;
        Assert.Equal((2, 1, 2), (handle.Value, handle.Own.val, handle.Other.val));
    }

    [Fact]
    public void Only_a_valid_read_only_handle_fails_the_writable_check()
    {
        // The implicit conversion from a plain int yields a read-only handle, which is valid but
        // fails the check for writing.
        IntRef constant = 3;
        Assert.Equal("变量speed无法满足可写的要求", Assert.Throws<VariableInvalidException>(Ready(constant).CheckWritable).Message);
        Assert.True(constant.CheckValid() && !constant.CheckValid(writable: true));
        // This handle was never given a value or initialised, and the check returns without
        // throwing.
        new EaseEvalRef().CheckWritable();
    }

    [Fact]
    public void Handles_convert_to_related_values()
    {
        // Components are clamped to the range 0 to 1 and then scaled to 255: 1.2 becomes 255, 0.5
        // gives 127.5 and rounds to 128, and -0.1 becomes 0.
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)VRef.Basic.Color(new Color(1.2f, 0.5f, -0.1f, 1)));
        Assert.Equal(new Vector4(1, 2, 0, 0), (Vector4)VRef.Basic.Vector2(new Vector2(1, 2)));
        Assert.Equal(-2, (int)VRef.Basic.Float(-2.7f));
    }

    [Fact]
    public void The_factory_makes_handles_from_run_time_types()
    {
        Assert.True(VRef.Basic.CreateInstance(4, readOnly: true) is IntRef { Value: 4, IsReadOnly: true });
        Assert.True(VRef.Basic.CreateInstance(typeof(StringKeyMapInt), null) is IntMapRef { Value: null });
        // A handle type that cannot hold the value gives null from the generic overload, whereas a
        // run-time type that does not fit the value throws.
        Assert.Null(VRef.Basic.CreateInstance<FloatRef, int>(4));
        Assert.Throws<ArgumentException>(() => VRef.Basic.CreateInstance(typeof(Gradient), null));
        Assert.Throws<InvalidCastException>(() => VRef.Basic.CreateInstance(typeof(float), 1));
    }

    [Fact]
    public void Handle_classes_are_matched_by_what_they_hold()
    {
        // A depth of 0 stops the search before it reaches the base class, so nothing is found.
        Assert.Null(VariablesUtil.GetGenericBaseType(typeof(IntRef), typeof(VariableReferenceBase<>), depth: 0));
        Assert.Equal(typeof(IntListRef), VariablesUtil.GetVarRefType(typeof(List<int>)));
        Assert.True(VariablesUtil.IsVarRefMap(typeof(IntMapListRef)) && !VariablesUtil.IsVarRefCollection(typeof(IntRef)));
        Assert.True(VariablesUtil.IsElementVarRefTypeMatch(typeof(IntMapListRef), typeof(IntRef)));
        // Asking for an exception makes a difference for the map in the following check, but a
        // mismatched list still just returns false.
        Assert.False(VariablesUtil.IsElementVarRefTypeMatch(typeof(IntListRef), typeof(FloatRef), throws: true));
        Assert.Throws<ArgumentException>(() => VariablesUtil.IsElementVarRefTypeMatch(typeof(IntMapRef), typeof(FloatRef), true));
        Assert.True(VariablesUtil.IsListMapElementTypeMatch(typeof(IntListRef), typeof(IntMapRef)));
        Assert.False(VariablesUtil.IsListMapElementTypeMatch(typeof(IntListRef), typeof(IntMapListRef)));
        Assert.True(VariablesUtil.IsRefTypeInFilter(new TransformRef(), [typeof(BasicRefType<>)]));
        Assert.True(VariablesUtil.CheckTypeCompatible<int, float>() && !VariablesUtil.CheckTypeCompatible<int, float>(false));
    }

    [Fact]
    public void A_root_source_stands_for_its_owner_and_refuses_writes()
    {
        var transform = Ready(new TransformRef(new BasicTransformRefType { useRootTrans = true }));
        // The write is refused by recording an error on the handle, not by throwing, and the
        // handle still yields the owner's transform.
        transform.Value = null;

        Assert.Same(Owner.Transform, transform.Value);
        Assert.True(transform.IsReadOnly);
        Assert.Equal("useRootGO开启的情况下是只读的", ErrorOf(transform));
        // The context names a root that is not in the scene, so there is no node for the source to
        // stand for and initialising throws.
        Assert.Throws<VariableInvalidException>(
            () => new BasicSceneNodeRefType { useRootGO = true }.Initialize(new(new SharedBlackboard(), null), false));

        Owner.DestroyNow();
        Assert.Null(transform.Value);
    }

    [Fact]
    public void A_hosted_source_keeps_the_host_of_its_value()
    {
        var holder = Hold();
        var source = new BasicBlackboardRefType();
        // A source without a target is refused at initialisation, so the value has to be set
        // first.
        Assert.Throws<VariableInvalidException>(() => Ready(source));

        Assert.True(source.SetValue(holder.Blackboard));
        Assert.Throws<NullReferenceException>(() => source.SetValue(new Blackboard()));
        Assert.Throws<InvalidCastException>(() => source.SetRawValue(Owner));
        // What is stored is the holder, not the board. The two refused writes above must not have
        // replaced it.
        Assert.Same(holder, source.targetObject);
        Assert.Same(holder.Blackboard, Ready(source).GetValue());
    }

    [Fact]
    public void A_weak_source_follows_the_registry()
    {
        var board = new Blackboard();
        var handle = Ready(new BlackboardRef(new WeakBlackboardReferenceRefType { logErrorWhenNull = true }));
        handle.Value = board;
        // The source looks its board up in the registry when it is read, so an unregistered board
        // reads as null and a failure is reported. Registering it later makes the same handle
        // return it, with no second write.
        Assert.Null(handle.Value);
        Assert.Contains($"无法找到id为:{board.Id}的黑板", Host.Failures[^1].Message);

        BlackboardMaster.Register(board, allowDuplicateId: false);
        Assert.Same(board, handle.Value);
    }

    /// <summary>A handle bound to its own source until it is initialised, and from then on to the one that it names.</summary>
    private sealed class Redirected() : VariableReferenceBase<int>(new BasicIntRefType())
    {
        /// <summary>
        /// Goes through the base property because the override below returns the second source.
        /// </summary>
        public BasicIntRefType Own => (BasicIntRefType)base.RefType!;

        public BasicIntRefType Other { get; } = new();

        public override IReferenceType? RefType => Other;
    }

    /// <summary>
    /// Wraps a delegate in the listener interface, so that tests can use the path for listener
    /// objects and still write the reaction in place.
    /// </summary>
    private sealed class Listener(Action<int> heard) : Verdalis.ISimpleEventListener<int>
    {
        public void OnEvent(int value) => heard(value);
    }
}
