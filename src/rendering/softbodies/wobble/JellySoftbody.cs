namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// Makes a skinned character or prop wobble like jelly when it moves: every bone chases a spring point, more near the top of
/// the mesh and less near its bottom, by at most its threshold. The bones are children of this node.
/// </summary>
public sealed class JellySoftbody : SceneBehaviour
{
    private const string NoRenderer = "请先设置Skinned Mesh Renderer对象";

    [Authored] private CodeMode _codeMode = CodeMode.Scene;
    [Authored] private UpdateMode _updateMode = UpdateMode.FixedTick;
    [Authored] private SkinnedMeshRenderer? _renderer;
    [Authored] private Transform?[] _bones = [];
    [Authored] private JellyProp _global = JellyProp.Default;
    [Authored] private JellyProp[] _customs = [];
    [Authored] private float _threshold = 0.02f;
    [Authored] private bool _isSimulation = true;
    private ISoftbody? _softbody;

    public enum CodeMode
    {
        /// <summary>A plain loop on the frame thread.</summary>
        Scene = 0,

        /// <summary>A parallel job over native arrays.</summary>
        Parallel = 1,
    }

    public enum UpdateMode
    {
        FixedTick = 0,
        LateTick = 1,

        /// <summary>Only when the caller calls <see cref="UpdateSoftbody"/>.</summary>
        Custom = 2,
    }

    public SkinnedMeshRenderer? Renderer { get => _renderer.IfAlive(); set => _renderer = value; }

    /// <summary>
    /// The bones in the renderer's order; a missing one keeps its place, so that custom properties stay on theirs.
    /// </summary>
    public Transform?[] Bones { get => _bones; set => _bones = value ?? []; }

    public JellyProp[] Customs => _customs;

    /// <summary>Kept within [0, 0.1]; the wobble itself uses each bone's own threshold.</summary>
    public float Threshold { get => _threshold; set => _threshold = Scalar.Clamp(value, 0, 0.1f); }

    /// <summary>One wobble step, while simulating and with a renderer, bones and an implementation.</summary>
    public void UpdateSoftbody()
    {
        if (_isSimulation && Renderer is { } renderer && _bones.Length > 0 && _softbody is not null)
            _softbody.OnUpdate(Transform, _bones, renderer);
    }

    public void StartSimulation() => _isSimulation = true;

    public void StopSimulation() => _isSimulation = false;

    /// <summary>Reads the rest pose, the spring points and the properties anew from the bones as they are now.</summary>
    public void ApplyProperties() => _softbody?.ApplyProperties(Transform, _bones, _global, _customs);

    /// <summary>Puts every bone back at its rest local position.</summary>
    public void ResumeOriginal()
    {
        if (Renderer is not null && _bones.Length > 0)
            _softbody?.ResumeOriginal(_bones);
    }

    /// <summary>Takes the renderer's bones, in its order, as the bones that wobble.</summary>
    public void FillBones()
    {
        if (Renderer is not { } renderer)
        {
            EngineLog.Error(NoRenderer, this);
            return;
        }

        // Missing bones keep their places: custom properties name bones by their index in this list.
        _bones = [.. renderer.Bones];
    }

    protected override void OnCreated()
    {
        _softbody = _codeMode switch
        {
            CodeMode.Scene => new JellySoftbodyScene(),
            CodeMode.Parallel => new JellySoftbodyParallel(),
            _ => null,
        };
        _softbody?.OnAwake();
        ApplyProperties();
    }

    protected override void OnEnabled() => ApplyProperties();

    protected override void OnFixedStep()
    {
        if (_updateMode == UpdateMode.FixedTick)
            UpdateSoftbody();
    }

    protected override void OnLateFrame()
    {
        if (_updateMode == UpdateMode.LateTick)
            UpdateSoftbody();
    }

    protected override void OnDestroyed()
    {
        _softbody?.OnDispose();
        base.OnDestroyed();
    }
}
