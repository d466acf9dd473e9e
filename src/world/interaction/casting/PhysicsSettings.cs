namespace Lumwick.Orvu.SimWorld;

/// <summary>The world's layer scheme, the reach of its ray casts and the tuning of its life-like rigid bodies.</summary>
[UnionMember<ISettingsSection>(0)]
public class PhysicsSettings : SettingsSectionBase<PhysicsSettings>, IRequireSetup
{
    public const int LAYER_COUNT = SceneNode.LayerCount;

    /// <summary>For life-like rigid bodies; the solver keeps its own gravity.</summary>
    [Slot(0)] public Vector3 gravity = new(0, -20, 0);
    [Slot(1)] public float commonDropDistance = 0.2f;

    /// <summary>The first of three layers, for the priorities Low, Normal and High.</summary>
    [Slot(2)] public int startLayerInteractable = 10;
    [Slot(3)] public int layerIgnoreRaycast = Physics.IgnoreRaycastLayer;
    [Slot(4)] public int depthOfSetLayer = 3;
    [Slot(5)] public bool limitVelocity;
    [Slot(6)] public float maxVelocity = 100;
    [Slot(7)] public float popVelocity = 3.5f;
    [Slot(8)] public float fallDetectionDistance = 1.5f;
    [Slot(9)] public float fallDetectTimeSpan = 0.1f;
    [Slot(10)] public float landTolerantAngles = 30;

    /// <summary>Negative never forces a body to sleep.</summary>
    [Slot(11)] public float rigidbodyForceSleepTime = 1;
    [Slot(12)] public float maxRaycastDistance = 30;

    /// <summary>Switches the four lists of layers on.</summary>
    [Slot(13)] public bool useComplexInteractiveLayers;
    [Slot(14)] public int[]? priorityLowLayers = [];
    [Slot(15)] public int[]? priorityNormalLayers = [];
    [Slot(16)] public int[]? priorityHighLayers = [];
    [Slot(17)] public int[]? additionalIgnoreLayers = [];

    private Vector3 _lastGravity;
    private (int First, int Second, bool Ignored)[]? _lastCollisions;

    public static int BuildMask(ReadOnlySpan<int> layers, int mask = 0)
    {
        foreach (var layer in layers)
            mask |= 1 << layer;

        return mask;
    }

    /// <summary>The layers on which priority casts look for entities.</summary>
    public int GetInteractableLayerMask() =>
        MaskOf(EntityRaycastPriority.Low) | MaskOf(EntityRaycastPriority.Normal) | MaskOf(EntityRaycastPriority.High)
        | BuildMask(IfComplex(priorityLowLayers))
        | BuildMask(IfComplex(priorityNormalLayers))
        | BuildMask(IfComplex(priorityHighLayers));

    /// <summary>The layers that plain casts see.</summary>
    public int GetLayerMask() => ~BuildMask(IfComplex(additionalIgnoreLayers), 1 << layerIgnoreRaycast);

    public EntityRaycastPriority GetLayerPriority(int layer)
    {
        if (IfComplex(priorityHighLayers).Contains(layer))
            return EntityRaycastPriority.High;

        if (IfComplex(priorityNormalLayers).Contains(layer))
            return EntityRaycastPriority.Normal;

        var priority = (EntityRaycastPriority)(layer - startLayerInteractable);
        return Enum.IsDefined(priority) && !IfComplex(priorityLowLayers).Contains(layer) ? priority : EntityRaycastPriority.Low;
    }

    /// <summary>Makes the ignore layers collide with nothing.</summary>
    public void Setup()
    {
        int[] ignoreLayers = [layerIgnoreRaycast, .. IfComplex(additionalIgnoreLayers)];
        _lastGravity = Physics.Gravity;

        // All flags are noted before any is changed, as two ignore layers share one.
        _lastCollisions =
        [
            .. from first in ignoreLayers
               from second in Enumerable.Range(0, LAYER_COUNT)
               select (first, second, Physics.Layers.IsIgnored(first, second)),
        ];
        foreach (var (first, second, _) in _lastCollisions)
            Physics.Layers.SetIgnored(first, second);
    }

    public void Teardown()
    {
        if (_lastCollisions is null)
            return;

        foreach (var (first, second, ignored) in _lastCollisions)
            Physics.Layers.SetIgnored(first, second, ignored);

        _lastCollisions = null;
        Physics.Gravity = _lastGravity;
    }

    private int MaskOf(EntityRaycastPriority priority) => 1 << (startLayerInteractable + (int)priority);

    private ReadOnlySpan<int> IfComplex(int[]? layers) => useComplexInteractiveLayers ? layers : default;
}
