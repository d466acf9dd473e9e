namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// Keeps every villus under its node glued to its triangle of the skinned body and works out its bend: an idle sway that
/// travels over the body, and a pressed bend towards the side away from a collider near its tip, which fades within a second
/// of the touch ending. Callers fill <see cref="Colliders"/> every frame (world centre in xyz, radius in w).
/// </summary>
public sealed partial class VilliGroup : SceneBehaviour
{
    public static readonly PropertyId StrengthId = "_VillStrength";

    [Authored] private float m_Speed = 2;
    [Authored] private float m_Strength = 1;
    [Authored] private float m_PressStrength = 2;
    [Authored] private float m_PressSpeed = 4;
    [Authored] private float m_PeriodOffset = 0.5f;
    [Authored] private VilliAttacher? m_Attacher = null;
    private readonly List<Vector4> m_Colliders = [];

    private readonly List<Villi> m_Villis = [];
    private NativeArray<ComputeJob.Data> m_Datas;
    private Transform[] m_VilliTransformArray = [];
    private NativeArray<Vector4> m_ColliderBuffers;
    private int m_NumColliders;

    public float Speed { get => m_Speed; set => m_Speed = MathF.Max(value, 0.001f); }

    /// <summary>The height of the idle sway.</summary>
    public float Strength { get => m_Strength; set => m_Strength = MathF.Max(value, 0); }

    /// <summary>The bend of a pressed villus.</summary>
    public float PressStrength { get => m_PressStrength; set => m_PressStrength = MathF.Max(value, 0.001f); }

    public float PressSpeed { get => m_PressSpeed; set => m_PressSpeed = MathF.Max(value, 0.001f); }

    /// <summary>The phase of the sway, as a fraction of its period.</summary>
    public float PeriodOffset { get => m_PeriodOffset; set => m_PeriodOffset = Scalar.Clamp01(value); }

    /// <summary>This frame's colliders; emptied after each frame's update.</summary>
    public List<Vector4> Colliders => m_Colliders;

    /// <summary>Binds every villus under the group to the nearest triangle of the body in its current pose.</summary>
    /// <remarks>
    /// Villi already running keep their press state and take their new triangle and place from the next frame on.
    /// </remarks>
    public void PrecomputeVilli()
    {
        Node.GetComponentsBelow(m_Villis);
        if (m_Attacher.IfAlive() is not { } attacher)
            return;

        var (vertices, indices) = (attacher.Vertices, attacher.Indices);
        var toBody = attacher.Transform.WorldToLocal;
        foreach (var villus in m_Villis)
            villus.Attach(vertices, indices, toBody.MultiplyPoint3x4(villus.Transform.position));

        if (!m_Datas.IsCreated || m_Datas.Length != m_Villis.Count)
            return;

        for (var i = 0; i < m_Villis.Count; i++)
        {
            ref var data = ref m_Datas[i];
            (data.attachIndex, data.attachPosition) = (m_Villis[i].AttachIndex, m_Villis[i].AttachPosition);
            m_VilliTransformArray[i] = m_Villis[i].Transform;
        }
    }

    protected override void OnLateFrame()
    {
        if (m_Attacher.IfAlive() is not { } attacher)
            return;

        Node.GetComponentsBelow(m_Villis);
        if (!m_Datas.IsCreated || m_Datas.Length != m_Villis.Count)
            Refill();

        m_NumColliders = m_Colliders.Count;
        if (!m_ColliderBuffers.IsCreated || m_ColliderBuffers.Length < m_NumColliders)
            m_ColliderBuffers.Ensure(m_NumColliders, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);

        for (var i = 0; i < m_NumColliders; i++)
            m_ColliderBuffers[i] = m_Colliders[i];

        m_Colliders.Clear();
        if (m_Villis.Count > 0)
        {
            new ComputeJob
            {
                datas = m_Datas, colliders = m_ColliderBuffers, numColliders = m_NumColliders, vertices = attacher.Vertices,
                indices = attacher.Indices, localToWorld = attacher.Transform.LocalToWorld, time = Time.Now * Speed,
                deltaTime = Time.Delta, noise = PeriodOffset * 2 * MathF.PI, strength = Strength, pressStrength = PressStrength,
                pressSpeed = PressSpeed,
            }.Schedule(new TransformAccessArray(m_VilliTransformArray)).Complete();
        }

        for (var i = 0; i < m_Villis.Count; i++)
        {
            var (villus, data) = (m_Villis[i], m_Datas[i]);
            (villus.Mixer, villus.Strength) = (data.mixer, data.strength);
            villus.Mat?.SetFloat(StrengthId, data.result);
        }
    }

    protected override void OnDisabled()
    {
        m_Datas.Release();
        m_ColliderBuffers.Release();
        m_VilliTransformArray = [];
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        base.OnDestroyed();
    }

    /// <summary>One entry per villus, each from its villus's own fields.</summary>
    private void Refill()
    {
        m_Datas.Release();
        m_Datas = new NativeArray<ComputeJob.Data>(m_Villis.Count, Allocator.Persistent);
        m_VilliTransformArray = new Transform[m_Villis.Count];
        for (var i = 0; i < m_Villis.Count; i++)
        {
            var villus = m_Villis[i];
            m_VilliTransformArray[i] = villus.Transform;
            m_Datas[i] = new ComputeJob.Data
            {
                mixer = villus.Mixer, strength = villus.Strength, offset = villus.Offset, result = 0,
                attachIndex = villus.AttachIndex, attachPosition = villus.AttachPosition,
            };
        }
    }
}
