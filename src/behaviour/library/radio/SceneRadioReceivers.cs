/*
 * Puts radio receivers into the scene as components that start them and tear them down with their
 * own life cycle. SceneRadioReceiver drives a low-level receiver itself: it checks its settings at
 * creation and listens from the start. The other two host a receiver object, which must be
 * initialised before its SetUp because it takes its owner from the context.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Invokes authored callbacks with the payload of each untyped signal.</summary>
public sealed class SceneRadioReceiver : SceneBehaviour
{
    public string? channelName;
    public bool isRangedReceiver;
    public bool isRangedByCanvas;

    private LowLevelRadioReceiver? _receiver;
    private RadioPlace _place;

    [Authored]
    public CallbackList DataReceived { get; private set; } = new();

    protected override void OnCreated()
    {
        if (isRangedReceiver)
            _place = RadioPlace.At(Transform, isRangedByCanvas);

        if (isRangedReceiver && isRangedByCanvas && _place.Canvas is null)
            throw new NullReferenceException("无法找到父级Canvas");

        if (string.IsNullOrWhiteSpace(channelName))
            throw new ArgumentNullException(nameof(channelName));

        // Made last, so that if a check above throws, the field stays null and the start and the
        // end do nothing.
        _receiver = new LowLevelRadioReceiver();
    }

    protected override void OnStart() => _receiver?.SetUp(
        channelName.Required(), Node.GetDestroyable(), _place.Transform, _place.Canvas, data => DataReceived.Invoke(data));

    protected override void OnDestroyed() => _receiver?.TearDown();
}

/// <summary>Hosts a receiver that keeps a variable in step with a channel.</summary>
public class SceneRadioPropSync : ErrorCollectorOwner
{
    public RadioReceiverPropSync receiver = new();

    /// <summary>Listen from the moment the component is created.</summary>
    public bool setUpOnStart = true;

    public virtual void SetUp() => receiver.SetUp();

    public void TearDown() => receiver.TearDown();

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        InitializeContent(ctx, onlyEssentials);
        // Comes after the whole of InitializeContent, overrides included, as SetUp needs the owner
        // and whatever a subclass prepares there.
        if (setUpOnStart)
            SetUp();
    }

    protected virtual void InitializeContent(InitializeContext ctx, bool onlyEssentials) =>
        receiver.Initialize(ctx, onlyEssentials);

    protected override void OnRelease() => TearDown();
}

/// <summary>Hosts a receiver that runs logic units.</summary>
public sealed class SceneRadioLogicUnitTrigger : ErrorCollectorOwner
{
    public RadioReceiverLogicUnitTrigger receiver = new();

    /// <summary>Run the units hosted on this node in place of the receiver's list.</summary>
    public bool triggerSelfLogicUnits;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => receiver.Initialize(ctx, onlyEssentials);

    protected override void OnStart()
    {
        if (triggerSelfLogicUnits)
        {
            var units = Node.GetComponents<ILogicUnitContainer>().Select(container => container.LogicUnit);
            // Replaces the authored list; units of other kinds drop out, and if none is left,
            // SetUp throws on the empty list.
            receiver.logicUnits = [.. units.OfType<IBasicLogicUnit>().Select(WeakHandleTo)];
        }

        receiver.SetUp();
    }

    protected override void OnRelease() => receiver.TearDown();

    private LogicUnitRef WeakHandleTo(IBasicLogicUnit unit)
    {
        var handle = new LogicUnitRef(new WeakLogicUnitReferenceRefType { idRef = unit.Id });
        // The receiver's own Initialize has already run over the old list, so these handles must
        // be initialised here.
        handle.Initialize(new InitializeContext(this, ErrorCollector, nameof(receiver.logicUnits)), onlyEssentials: false);
        return handle;
    }
}
