/*
 * Guards the binary layout of stored configurations against changes that would make existing
 * content unreadable. A row names a base type and lists its members as name=tag/slots, and the
 * test packs a default instance of each member and compares the first two bytes with that entry.
 * It then reads the bytes back to see that the tag leads to the same type. No world or room is
 * loaded.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>Packed content names a configuration by its tag, and reads its members by their slots.</summary>
public sealed class StoredFormTests
{
    /// <summary>
    /// In "BoxCaster=1/2" the tag is 1 and the number of slots 2. Tags are written out because they
    /// need not be consecutive: the first row has no 3 and no 9. Giving a member another tag, or
    /// adding a slot to it, fails its row.
    /// </summary>
    [Theory]
    [InlineData(typeof(IEntityConfSection), """
        ActionsOnReadyConf=0/1 DragHoverDetectionConf=1/4 Entity3DPhantomConf=2/2 EntitySpawningGroupConf=4/1 EntityTouchConf=5/5
        EntityWrapperConf=6/5 InteractorStore=7/3 LifeLikeRigidbodyConf=8/0 PossibleInteractionsGroupConf=10/2 SlotGroupConf=11/1
        TransformRegulationConf=12/3 EntityLayerConf=13/6
        """)]
    [InlineData(typeof(IEntityActionConf), """
        CancelCraftActionConf=0/2 ControlLogicUnitActionConf=1/5 CustomEventActionConf=2/2 EmitRadioActionConf=3/6
        PrintInfoActionConf=6/1 SendMessageToParentActionConf=8/2 SendMessageToSlotChildrenActionConf=9/3
        SetIntPropertyActionConf=10/2 SetFloatPropertyActionConf=11/2 SetBoolPropertyActionConf=12/2
        TriggerPropertyActionConf=13/1 StopDraggingActionConf=14/0 TimerOperationActionConf=15/2 TriggerCraftActionConf=16/1
        TriggerReactionActionConf=17/1 TriggerSpawnerActionConf=18/2
        """)]
    [InlineData(typeof(ISlotIOConf), """
        BasicSlotIOConf=0/25 BoundsAreaIOConf=1/223 HoveringEntityIOConf=2/7 OnVolumeEnterIOConf=3/22 SelfSlotIOConf=4/0
        StackingSlotIOConf=5/25
        """)]
    [InlineData(typeof(IEntityFilterRule), """
        FilterByEntityIds=0/2 FilterByEntityCategories=1/2 FilterByEntityTypes=2/2 FilterByEntityTags=3/2
        FilterByEntityIdAdvance=4/2 FilterByEntityStates=5/2
        """)]
    [InlineData(typeof(EntityMoveConf), "EntityDragConf=0/9 EntitySlideConf=1/4 PhantomDragConf=2/9 ProxyDragConf=3/1")]
    [InlineData(typeof(ISettingsSection), """
        PhysicsSettings=0/18 EntityDragDefaultSettings=1/4 EntityDragControllerBase+Settings=2/1
        """)]
    [InlineData(typeof(IStageModuleConf), "EntityDragSettingsConf=0/4")]
    [InlineData(typeof(IPhysicsCaster), "RayCaster=0/0 BoxCaster=1/2 SphereCaster=2/1 CapsuleCaster=3/3")]
    [InlineData(typeof(IDragPositionCalculator), "DefaultDragCalculator=0/1 PlanesDragCalculator=1/1")]
    [InlineData(typeof(IDragPositionLimit), "AreaDragLimit=0/2 ScreenDragLimit=1/7")]
    [InlineData(typeof(IDragReleaseHandler), "DefaultDragReleaseHandler=0/0")]
    [InlineData(typeof(IDragResultHandler), "LifeLikeDragResultHandler=0/2")]
    [InlineData(typeof(IProxyDragSelector), "SpawnerProxyDragSelector=0/1")]
    [InlineData(typeof(InteractionDisplayBase), "AlwaysOnInteractionDisplay=0/2 RangeInteractionDisplay=1/13")]
    [InlineData(typeof(IInteractorSelector), "PlayerSelector=0/1 AdvanceInteractorSelector=1/3")]
    [InlineData(typeof(IEntitySpawnArea), "SpawnAreaSinglePoint=0/1")]
    [InlineData(typeof(IEntityPopperConf), "BasicEntityPopperConf=0/5")]
    public void A_configuration_keeps_its_tag_and_its_number_of_slots_and_reads_back(Type union, string members)
    {
        // Long rows run over several lines, so line breaks separate entries just as spaces do, and
        // the empty pieces from indentation are dropped.
        foreach (var expected in members.Split([' ', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var name = expected.Split('=')[0];
            // Members must live in the assembly and namespace of their base type. A nested class
            // is written with a plus sign, and a name that no longer exists throws here.
            var type = union.Assembly.GetType($"{union.Namespace}.{name}", throwOnError: true)!;

            // Packing by the base type, not by the member's own, is what puts the tag in front.
            // The instance is made without arguments, so a member needs a parameterless
            // constructor.
            var stored = BinaryPack.Serialize(union, Activator.CreateInstance(type));

            // Both numbers are read as single bytes, which suffices for the largest count listed,
            // 223.
            Assert.Equal(expected, $"{name}={stored[0]}/{stored[1]}");
            // The type has to match exactly, a derived one would fail; the values of the members
            // are not compared.
            Assert.IsType(type, BinaryPack.Deserialize(union, stored, existing: null));
        }
    }
}
