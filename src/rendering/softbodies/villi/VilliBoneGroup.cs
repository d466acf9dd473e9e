namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// Villi made of bone chains: each root (a <see cref="BaseVilli"/> under the node) and the line of first children below it
/// sway around a random direction that is picked anew now and then, and lean away from nearby colliders. It moves the bones
/// themselves. The chains' rest frame is taken when the group is enabled. Callers fill <see cref="Colliders"/> every frame.
/// </summary>
public sealed partial class VilliBoneGroup : SceneBehaviour
{
    private const float TwoPi = 2 * MathF.PI;
    private const float LeastDirection = 0.001f;
    private const uint SeedSalt = 62;

    [Authored] private float m_Power = 4;
    [Authored] private float m_Speed = 2;
    [Authored] private float m_Strength = 1;
    [Authored] private float m_PressStrength = 2;
    [Authored] private float m_PressSpeed = 4;
    [Authored] private float m_PressReduceSpeed = 1;
    [Authored] private float m_RandomSpeed;
    private readonly List<Vector4> m_Colliders = [];

    private NativeArray<VilliData> m_Datas;
    private NativeArray<int> m_Indices;
    private NativeArray<Vector3> m_Positions;
    private NativeArray<Vector3> m_Forwards;
    private Transform[] m_Roots = [];
    private Transform[] m_Bones = [];
    private NativeArray<Vector4> m_ColliderBuffers;
    private float m_Timer;
    private float m_RandomTimer;

    public float Speed { get => m_Speed; set => m_Speed = MathF.Max(value, 0.001f); }

    public float Strength { get => m_Strength; set => m_Strength = MathF.Max(value, 0); }

    public float PressStrength { get => m_PressStrength; set => m_PressStrength = MathF.Max(value, 0.001f); }

    public float PressSpeed { get => m_PressSpeed; set => m_PressSpeed = MathF.Max(value, 0.001f); }

    /// <summary>How fast a press fades once nothing touches the root.</summary>
    public float PressReduceSpeed { get => m_PressReduceSpeed; set => m_PressReduceSpeed = MathF.Max(value, 0.001f); }

    /// <summary>
    /// How often the sway direction is picked anew: once every 2π of this times the time; 0 keeps the first one.
    /// </summary>
    public float RandomSpeed { get => m_RandomSpeed; set => m_RandomSpeed = MathF.Max(value, 0); }

    /// <summary>This frame's colliders (world centre in xyz, radius in w); emptied after each frame's update.</summary>
    public List<Vector4> Colliders => m_Colliders;

    internal ReadOnlySpan<VilliData> Datas => m_Datas.IsCreated ? m_Datas.AsSpan() : [];

    /// <summary>The starting state of root <paramref name="index"/>'s own generator.</summary>
    internal static uint SeedOf(int index) => XorShift.Next(XorShift.WangHash(unchecked((uint)index + SeedSalt)));

    protected override void OnEnabled()
    {
        var roots = Node.GetComponentsBelow<BaseVilli>();
        m_Roots = new Transform[roots.Count];
        m_Datas = new NativeArray<VilliData>(roots.Count, Allocator.Persistent);
        var bones = new List<(Transform Bone, int Root)>();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = m_Roots[i] = roots[i].Transform;
            var data = new VilliData
            {
                localToWorldMatrix = root.LocalToWorld, worldToLocalMatrix = root.WorldToLocal,
                offset = SharedRandom.Value * TwoPi, random = SeedOf(i),
            };
            data.SetupDirection();
            m_Datas[i] = data;
            for (var node = FirstChild(root); node is not null; node = FirstChild(node))
                bones.Add((node, i));
        }

        m_Bones = new Transform[bones.Count];
        m_Indices = new NativeArray<int>(bones.Count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        m_Positions = new NativeArray<Vector3>(bones.Count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        m_Forwards = new NativeArray<Vector3>(bones.Count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        for (var k = 0; k < bones.Count; k++)
        {
            var (bone, root) = bones[k];
            m_Bones[k] = bone;
            m_Indices[k] = root;
            m_Positions[k] = m_Datas[root].worldToLocalMatrix.MultiplyPoint3x4(bone.position);
            m_Forwards[k] = bone.Forward;
        }

        m_Timer = m_RandomTimer = 0;
    }

    protected override void OnFrame()
    {
        if (!m_Datas.IsCreated)
            return;

        var colliderCount = m_Colliders.Count;
        if (!m_ColliderBuffers.IsCreated || m_ColliderBuffers.Length < colliderCount)
            m_ColliderBuffers.Ensure(colliderCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);

        for (var i = 0; i < colliderCount; i++)
            m_ColliderBuffers[i] = m_Colliders[i];

        m_Colliders.Clear();
        var deltaTime = Time.Delta;
        m_Timer += deltaTime * Speed;
        m_RandomTimer += deltaTime * RandomSpeed;

        var currentPositions = new NativeArray<Vector3>(m_Bones.Length, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        new RootJob
        {
            datas = m_Datas, colliders = m_ColliderBuffers, numColliders = colliderCount,
            period = Scalar.FloorToInt(m_RandomTimer / TwoPi),
            timer = m_Timer, strength = Strength, pressStrength = PressStrength, press = PressSpeed * deltaTime,
            fade = PressReduceSpeed * deltaTime,
        }.ScheduleReadOnly(new TransformAccessArray(m_Roots), Core.ComputeInnerloopBatchCount(m_Roots.Length)).Complete();
        var bones = new TransformAccessArray(m_Bones);
        new BendJob
        {
            datas = m_Datas, indices = m_Indices, positions = m_Positions, currentPositions = currentPositions,
            power = m_Power
        }
            .Schedule(bones).Complete();
        new TurnJob { indices = m_Indices, forwards = m_Forwards, currentPositions = currentPositions }.Schedule(bones)
            .Complete();
        currentPositions.Dispose();
    }

    protected override void OnDisabled() => Release();

    private static Transform? FirstChild(Transform node) => node.ChildCount > 0 ? node.GetChild(0) : null;

    protected override void OnDestroyed()
    {
        Release();
        base.OnDestroyed();
    }

    private void Release()
    {
        m_Datas.Release();
        m_Indices.Release();
        m_Positions.Release();
        m_Forwards.Release();
        m_ColliderBuffers.Release();
        (m_Roots, m_Bones) = ([], []);
    }
}
