namespace Lumwick.Orvu.Kits;

/// <summary>
/// The sauce-bottle game: the child drags the bottle; over <see cref="Area"/> it tilts and, once tilted, pours a line of drops
/// where a ray from its mouth meets a food surface (a collider whose node's name holds "pz"). Released, it goes back.
/// </summary>
public sealed class DragToDrawLine : SceneBehaviour
{
    /// <summary>The frame rate the game runs at.</summary>
    public const int FrameRate = 30;

    /// <summary>The bottle's child at whose place drops start.</summary>
    public const string MouthName = "瓶口";

    /// <summary>The animator flag that squeezes the bottle while it pours.</summary>
    public const string SqueezeFlag = "Squeeze";

    /// <summary>Part of the name of every node that takes drops.</summary>
    public const string FoodMark = "pz";

    private const float HeldScale = 1.1f;
    private const float ScaleSeconds = 0.1f;
    private const float TiltSeconds = 0.2f;
    private const float TiltDegrees = 150;
    private const float PourReach = 1000;

    [Authored] public Camera? _maincamera;
    [Authored] public SceneNode? Saladbottle;
    [Authored] public SceneNode? Linetemplate;
    [Authored] public SceneNode? Area;
    [Authored] public float lineWidth = 0.03f;
    [Authored] public float drawStepDis = 0.02f;
    [Authored] public float BreakTime = 0.25f;
    [Authored] public int FadeCount = 4;
    [Authored] public int lineSmoothness;
    [Authored] public float MinWidth = 0.5f;
    [Authored] public Vector3 Offset;
    [Authored] public float DropTime = 0.25f;
    [Authored] public MeshRenderer? BakeMeshContainer;

    private Vector3 _originPos;
    private float _originScale;
    private Transform? _bottleMouth;
    private Animator? _SaladbottleAni;
    private bool isrotate;
    private bool _canDraw;

    // The app's frame rate from before the game set its own, given back when the game goes.
    private int _frameRateBefore;
    private readonly DrawLineController _controller = new();

    // The mesh that the last bake made; the game made it, so the game destroys it, at the next bake and when it goes.
    private Mesh? _baked;

    public DrawLineController Controller => _controller;

    /// <summary>Whether the bottle is tilted (or tilting) over the area.</summary>
    public bool IsTilted => isrotate;

    /// <summary>Whether the tilt has finished, so that the bottle pours.</summary>
    public bool CanDraw => _canDraw;

    /// <summary>
    /// Puts every line, combined into one mesh, into <see cref="BakeMeshContainer"/>, in place of the mesh of the last bake,
    /// which goes. The baked mesh goes with the game.
    /// </summary>
    public void BakeMesh()
    {
        if (!BakeMeshContainer.IsAlive())
        {
            return;
        }

        var previous = _baked;
        BakeMeshContainer.SharedMesh = _baked = _controller.GetTotalMesh();
        previous.IfAlive()?.Destroy();
    }

    public void CheckEnterArea(bool isray)
    {
        if (isray)
        {
            if (!isrotate && Saladbottle.IsAlive())
            {
                isrotate = true;
                var bottle = Saladbottle.Transform;
                Tweens.Kill(bottle);
                bottle.TweenLocalRotation(Quaternion.Euler(0, 0, TiltDegrees), TiltSeconds).OnComplete(() =>
                {
                    _canDraw = true;
                    _SaladbottleAni?.SetBool(SqueezeFlag, true);
                });
            }

            Pour();
            return;
        }

        _controller.EndDrawLine();
        if (isrotate && Saladbottle.IsAlive())
        {
            (isrotate, _canDraw) = (false, false);
            Tweens.Kill(Saladbottle.Transform);
            _SaladbottleAni?.SetBool(SqueezeFlag, false);
            Saladbottle.Transform.TweenLocalRotation(Quaternion.Identity, TiltSeconds);
        }
    }

    protected override void OnCreated()
    {
        _frameRateBefore = Time.TargetFrameRate;
        Time.TargetFrameRate = FrameRate;
    }

    /// <summary>The game holds the app at its own frame rate only while it is there.</summary>
    protected override void OnDestroyed()
    {
        Time.TargetFrameRate = _frameRateBefore;
        _baked.IfAlive()?.Destroy();
    }

    protected override void OnStart()
    {
        Time.TargetFrameRate = FrameRate;
        if (!Saladbottle.IsAlive())
        {
            return;
        }

        var bottle = Saladbottle.Transform;
        (_originPos, _originScale) = (bottle.position, bottle.localScale.x);
        Saladbottle.OnDrag3D(_maincamera, OnDown, OnDrag, OnDragEnd).SetLimitShaft(LimitShaft.Y);
        _bottleMouth = bottle.Find(MouthName);
        _SaladbottleAni = Saladbottle.GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        _controller.Setup(Linetemplate, _bottleMouth, lineWidth, drawStepDis, lineSmoothness, FadeCount, MinWidth, BreakTime);
        _controller.Tick();
    }

    private void OnDown(DragEvent3D drag) =>
        Saladbottle?.Transform.TweenScale(Vector3.One * (_originScale * HeldScale), ScaleSeconds);

    private void OnDrag(DragEvent3D drag)
    {
        if (!_maincamera.IsAlive() || !Area.IsAlive() || !_bottleMouth.IsAlive())
        {
            return;
        }

        CheckEnterArea(Area.IsRayHit(_maincamera, _bottleMouth.position));
    }

    private void OnDragEnd(DragEvent3D drag)
    {
        _SaladbottleAni?.SetBool(SqueezeFlag, false);
        _controller.EndDrawLine();
        if (!Saladbottle.IsAlive())
        {
            return;
        }

        var bottle = Saladbottle.Transform;
        if (!isrotate)
        {
            ReturnBottle(bottle);
            return;
        }

        // A tilt still under way would finish after the release and let the resting bottle pour at the next touch.
        (isrotate, _canDraw) = (false, false);
        Tweens.Kill(bottle);
        bottle.TweenLocalRotation(Quaternion.Identity, TiltSeconds).OnComplete(() => ReturnBottle(bottle));
    }

    private void ReturnBottle(Transform bottle)
    {
        bottle.TweenPosition(_originPos, ScaleSeconds);
        bottle.TweenScale(Vector3.One * _originScale, ScaleSeconds);
    }

    private void Pour()
    {
        if (!_bottleMouth.IsAlive())
        {
            return;
        }

        var ray = new Ray(_bottleMouth.position, (Vector3.Down + Offset).Normalized);
        if (Physics.Raycast(ray, out var hit, PourReach) && hit.Collider?.Node is { } food
            && food.Name.Contains(FoodMark, StringComparison.Ordinal) && _canDraw)
        {
            _controller.Draw(hit.Point, DropTime);
        }
    }
}
