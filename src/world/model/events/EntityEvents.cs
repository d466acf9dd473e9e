/*
 * Gives each event name as a constant whose text is its own identifier, so renaming a constant
 * also changes the name segment of the topics that EntitySignalHelper builds from it.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>The names of the world's own entity events.</summary>
public static class EntityEvents
{
    public const string Assembled = nameof(Assembled);
    /// <summary>
    /// Sent once the entity's own state is restored and its controllers were told, but before its
    /// stored children are spawned.
    /// </summary>
    public const string SelfInitialized = nameof(SelfInitialized);
    /// <summary>
    /// Sent after the stored children are spawned and the controllers have had
    /// OnCompletelyInitialized.
    /// </summary>
    public const string CompletelyInitialized = nameof(CompletelyInitialized);
    public const string OnSpawn = nameof(OnSpawn);
    /// <summary>
    /// Sent by id after the relationships are taken down, and only for an entity that had its saved
    /// data.
    /// </summary>
    public const string OnDestroy = nameof(OnDestroy);
    public const string StateTransition = nameof(StateTransition);
    public const string PersistencePauseStateChange = nameof(PersistencePauseStateChange);

    public const string OnParentChange = nameof(OnParentChange);
    public const string OnAttach = nameof(OnAttach);
    public const string OnDettach = nameof(OnDettach);
    public const string OnChildAttach = nameof(OnChildAttach);
    public const string OnChildDettach = nameof(OnChildDettach);
    public const string OnStageChange = nameof(OnStageChange);
    /// <summary>
    /// SWEntity.SwitchTimeZone sends this after the switch, so a listener already sees the new
    /// zone.
    /// </summary>
    public const string OnTimeZoneChange = nameof(OnTimeZoneChange);
    public const string OnLogicRegionChange = nameof(OnLogicRegionChange);

    public const string OnLand = nameof(OnLand);
    public const string BeingLand = nameof(BeingLand);
    public const string OnDragResult = nameof(OnDragResult);
    public const string OnHoverOver = nameof(OnHoverOver);
    public const string OnHoverStay = nameof(OnHoverStay);
    public const string OnHoverEnd = nameof(OnHoverEnd);
    public const string OnBeingHoverOvered = nameof(OnBeingHoverOvered);
    public const string OnBeingHoverStayed = nameof(OnBeingHoverStayed);
    public const string OnBeingHoverEnded = nameof(OnBeingHoverEnded);
    public const string OnAttachRejected = nameof(OnAttachRejected);
    public const string OnChildAttachRejected = nameof(OnChildAttachRejected);

    public const string OnSpawnsEntity = nameof(OnSpawnsEntity);
    public const string TimerTriggered = nameof(TimerTriggered);
    public const string MatterChanged = nameof(MatterChanged);
}
