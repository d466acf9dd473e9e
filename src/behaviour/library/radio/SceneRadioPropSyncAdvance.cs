/*
 * Lets instructions decide what a radio payload does to a variable. SetUp visits the receiver's
 * variable, whose kind picks the handler type, fills the blackboard and only then starts the
 * receiver. Each payload then goes through OnData to the blackboard, and the logic unit runs on
 * it. The inherited OnInitialize calls InitializeContent before any SetUp of its own, so the unit
 * is built before that listening starts.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Stores each payload on a blackboard of its own and leaves the variable to its instructions.</summary>
public sealed class SceneRadioPropSyncAdvance : SceneRadioPropSync, IBlackboardContainer, IAfterLoad, IHandleVisitor
{
    /// <summary>The receiver's variable itself.</summary>
    public const string RADIO_PROP_NAME = "radioProp";

    /// <summary>Its value at the set-up.</summary>
    public const string RADIO_INIT_NAME = "radioInitValue";

    /// <summary>The latest payload.</summary>
    public const string RADIO_DATA_NAME = "radioData";

    public List<Instruction>? instructions = [];

    private SimpleLogicUnit? _logicUnit;

    [Authored]
    public Blackboard Blackboard { get; private set; } = new();

    public override void SetUp()
    {
        if (receiver.property is not { IsValid: true } property)
            throw new InvalidOperationException("property不可用");

        // Must come before base.SetUp: the receiver reads the handler while it subscribes, and
        // without one it would write payloads straight into the variable.
        property.Accept(this);
        GenerateBlackboardVariables();
        Blackboard.Set(RADIO_INIT_NAME, property.RawValue);
        base.SetUp();
    }

    // A blackboard takes variables only now. A copy comes here too, and so gets its own receiver's variable.
    void IAfterLoad.OnAfterLoad() => Blackboard.AssembleAfterLoad(board =>
    {
        // The old entry has to go first, since GenerateBlackboardVariables adds the variable only
        // where the name is free.
        board.Remove(RADIO_PROP_NAME);
        if (receiver.property is not null)
            GenerateBlackboardVariables();
    });

    void IHandleVisitor.Visit<T>(VariableReferenceBase<T> handle) => receiver.advanceDataHandler = new Action<T>(OnData);

    void IHandleVisitor.VisitUntyped(VariableReferenceBase handle) => receiver.advanceDataHandler = new Action<object?>(OnData);

    protected override void InitializeContent(InitializeContext ctx, bool onlyEssentials)
    {
        base.InitializeContent(ctx, onlyEssentials);
        Blackboard.Initialize(ctx, onlyEssentials);
        if (instructions is null)
            return;

        _logicUnit = new SimpleLogicUnit();
        _logicUnit.SetInstructions(instructions);
        _logicUnit.Initialize(ctx, onlyEssentials);
        LogicUnitMaster.Register(_logicUnit, ctx, allowDuplicateId: true);
    }

    protected override void OnRelease()
    {
        // Stops the receiver first, so that no payload reaches a disposed blackboard.
        base.OnRelease();
        Blackboard.Dispose();
        LogicUnitMaster.Unregister(_logicUnit, disposeUnit: true);
    }

    private void GenerateBlackboardVariables()
    {
        var property = receiver.property ?? throw new NullReferenceException("receiver.property变量为空");
        if (!Blackboard.Has(RADIO_PROP_NAME))
            Blackboard.Add(RADIO_PROP_NAME, property);

        // A handle class without a value type leaves the other two variables to the author.
        if (VariablesUtil.GetValueType(property.GetType()) is not { } kind)
            return;

        foreach (var name in (ReadOnlySpan<string>)[RADIO_INIT_NAME, RADIO_DATA_NAME])
            ProvideVariable(name, kind);
    }

    private void ProvideVariable(string name, Type kind)
    {
        // A variable of the right kind stays, with its value, so a repeated set-up keeps the last
        // payload; with an int property, an authored float radioData is removed and replaced by an
        // int one.
        if (Blackboard.GetVariable(name) is { } existing)
        {
            var existingKind = VariablesUtil.GetValueType(existing.GetType());
            if (existingKind == kind)
                return;

            DLog.LogWarning($"当前黑板中的数据变量的值类型为{existingKind?.FullName ?? "null"},与预期的{kind.FullName}不匹配", this);
            Blackboard.Remove(name);
        }

        Blackboard.Add(name, VRef.Basic.CreateInstance(kind, null));
    }

    private void OnData<T>(T payload)
    {
        // Stored before the run, so that the instructions find this payload on the blackboard and
        // not the one before.
        Blackboard.Set(RADIO_DATA_NAME, payload);
        _logicUnit?.Run();
    }
}
