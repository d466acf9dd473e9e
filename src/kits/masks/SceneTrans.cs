using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The full-screen mask that closes over the screen before a scene change and opens again after it: a hole in a coloured
/// overlay, scaled about a screen point from wide open down to nothing and back. One instance lives on its own overlay
/// canvas across scene loads, and goes when an expansion ends. Its time is the game's scaled time.
/// </summary>
public sealed class SceneTrans : LegitSingletonBase<SceneTrans>
{
    public const string TemplatePath = "SceneTrans/SceneTransTemplate";

    private const string NodeName = "(SceneTrans)";
    private const float DefaultShrinkTime = 0.5f;
    private const float AutoExpandShare = 0.8f;
    private const int ImageMargin = 5;
    private const int Idle = 0;
    private const int Shrinking = 1;
    private const int Expanding = 2;

    public static readonly PropertyId MaskTex = "_MaskTex";
    public static readonly PropertyId MaskScale = "_MaskScale";
    public static readonly PropertyId MaskCenter = "_MaskCenter";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static Color defaultMaskColor;
    public static Texture? defaultMaskTex;
    public static object? defaultShrinkEase = Ease.Linear;
    public static object? defaultExpandEase = Ease.InExpo;
    public static float defaultInitialScale = 3;

    private Image maskImg = null!;
    private Material maskMat = null!;
    private float currentTransitTime;
    private float targetTransitTime;
    private int currentTransitMode;
    private Options options = new();
    private bool autoExpand;
    private Action? onShrinkComplete;
    private Action? onExpandComplete;
    private Vector2 cachedCanvasSize;
    private Vector2 calculatedShrinkCenter = Middle;
    private Vector2 calculatedExpandCenter = Middle;

    static SceneTrans() => Engine.Stopped += () =>
    {
        (defaultMaskColor, defaultMaskTex) = (default, null);
        (defaultShrinkEase, defaultExpandEase, defaultInitialScale) = (Ease.Linear, Ease.InExpo, 3);
    };

    /// <summary>Whether the mask is closing or opening.</summary>
    public bool IsRunning => currentTransitMode != Idle;

    /// <summary>How far open the mask stands: 0 closed, the initial scale fully open.</summary>
    public float Scale => maskMat.GetFloat(MaskScale);

    /// <summary>Whether a mask exists and is closing or opening.</summary>
    public static bool IsRuning => Current is { IsRunning: true };

    /// <summary>The mask, made from its built-in template when there is none.</summary>
    public static SceneTrans GetIns()
    {
        if (Current is { } current)
            return current;

        var template = BuiltInResources.Load<SceneNode>(TemplatePath)
            ?? throw new InvalidOperationException($"There is no built-in resource \"{TemplatePath}\".");
        var node = template.Instantiate();
        node.Name = NodeName;
        return Current
            ?? throw new InvalidOperationException($"The template \"{TemplatePath}\" carries no {nameof(SceneTrans)}.");
    }

    /// <summary>
    /// Closes the mask and calls <paramref name="onShrinkComplete"/> once it is closed; then it opens again by itself unless
    /// <paramref name="autoExpand"/> is off. A transition under way is left alone unless <paramref name="overwriteAction"/>.
    /// </summary>
    public static void Shrink(Action? onShrinkComplete, bool overwriteAction = false, float transitionTime = DefaultShrinkTime,
        bool autoExpand = true, Options? options = null)
    {
        var mask = GetIns();
        if (!overwriteAction && mask.IsRunning)
            return;

        mask.onShrinkComplete = onShrinkComplete;
        mask.autoExpand = autoExpand;
        mask.options = options ?? new Options();
        mask.onExpandComplete = mask.options.onExpandComplete;
        mask.Paint(mask.options.maskTex, mask.options.maskColor);
        mask.Begin(Shrinking, transitionTime > 0 ? transitionTime : DefaultShrinkTime);
    }

    /// <summary>Opens the mask and calls <paramref name="onComplete"/> once it is open; the mask then goes.</summary>
    public static void Expand(bool overwriteAction = false, float transitionTime = DefaultShrinkTime, Action? onComplete = null,
        ExpandOptions? options = null)
    {
        var mask = GetIns();
        if (!overwriteAction && mask.IsRunning)
            return;

        if (options is not null)
        {
            mask.Paint(options.maskTex, options.maskColor);
            if (options.expandEase is { } ease)
                mask.options.expandEase = ease;
            if (options.expandScreenPosition is { } position)
                mask.options.expandScreenPosition = position;
        }

        mask.onExpandComplete = onComplete;
        mask.Begin(Expanding, transitionTime);
    }

    /// <summary>Moves the hole of the running phase to a screen point.</summary>
    public static void SetMaskCenter(Vector2 screenPosition)
    {
        if (Current is not { } mask)
            return;

        switch (mask.currentTransitMode)
        {
            case Expanding:
                mask.options.expandScreenPosition = screenPosition;
                break;
            case Shrinking:
                mask.options.shrinkScreenPosition = screenPosition;
                break;
            default:
                return;
        }

        mask.UpdateSize(forceUpdateScreenPositions: true);
    }

    /// <summary>Destroys the mask at once; a running transition calls nobody back.</summary>
    public static void Kill()
    {
        if (Current is not { } mask)
            return;

        (mask.onExpandComplete, mask.onShrinkComplete) = (null, null);

        // At once, so that a transition started right after, even from a callback, builds a fresh overlay.
        mask.Node.DestroyNow();
    }

    /// <summary>Checks the overlay's size, and places the hole's centres anew when the size changed or when forced.</summary>
    public void UpdateSize(bool forceUpdateScreenPositions)
    {
        var size = Node.GetComponent<RectTransform>()?.Rect.size ?? new Vector2(Screen.Width, Screen.Height);
        var changed = (size - cachedCanvasSize).SqrMagnitude >= 1e-10f;
        if (!changed && !forceUpdateScreenPositions)
            return;

        if (changed)
        {
            cachedCanvasSize = size;
            maskImg.RectTransform.SizeDelta = Vector2.One * MathF.Max(size.x, size.y);
        }

        var maxSize = MathF.Max(cachedCanvasSize.x, cachedCanvasSize.y);
        PlaceCenter(options.shrinkScreenPosition, ref calculatedShrinkCenter, Shrinking, maxSize);
        PlaceCenter(options.expandScreenPosition, ref calculatedExpandCenter, Expanding, maxSize);
    }

    protected override void OnAwake()
    {
        Node.KeepAcrossScenes();
        maskImg = Node.GetComponentBelow<Image>(includeInactive: true)
            ?? throw new InvalidOperationException($"The mask {Node.Path} has no image.");
        maskImg.Node.SetActive(false);
        maskMat = new Material(maskImg.Material
            ?? throw new InvalidOperationException($"The image {maskImg.Node.Path} has no material."));
        maskImg.Material = maskMat;

        var canvas = Node.GetComponent<Canvas>();
        var size = Node.GetComponent<RectTransform>()?.Rect.size ?? Vector2.Zero;
        maskImg.RectTransform.SizeDelta = Vector2.One * (MathF.Max(size.x, size.y) * (canvas?.ScaleFactor ?? 1) + ImageMargin);
    }

    protected override void OnDestroying() => maskMat.IfAlive()?.Destroy();

    protected override void OnStart() => UpdateSize(forceUpdateScreenPositions: false);

    protected override void OnFrame() => Step(Time.Delta);

    private void Paint(Texture? texture, Color color)
    {
        if (texture is not null)
            maskMat.SetTexture(MaskTex, texture);
        if (color.a > 0)
            maskImg.Color = color;
    }

    /// <summary>Starts a phase, going on from where the mask stands when the other phase was running.</summary>
    private void Begin(int mode, float duration)
    {
        var elapsed = targetTransitTime <= 0 ? 0 : currentTransitTime * duration / targetTransitTime;
        var reversing = currentTransitMode == (mode == Shrinking ? Expanding : Shrinking);
        (currentTransitTime, targetTransitTime) = (reversing ? duration - elapsed : elapsed, duration);
        currentTransitMode = mode;
        maskImg.Node.SetActive(true);

        // A screen point given for this phase is placed now: the size check alone would skip it while the size stands still.
        if ((mode == Shrinking ? options.shrinkScreenPosition : options.expandScreenPosition) is not null)
            UpdateSize(forceUpdateScreenPositions: true);

        // The starting state is shown at once, without time passing.
        Step(0);
    }

    private void Step(float delta)
    {
        UpdateSize(forceUpdateScreenPositions: false);
        if (currentTransitMode == Idle)
            return;

        currentTransitTime = MathF.Min(currentTransitTime + delta, targetTransitTime);
        if (currentTransitTime < targetTransitTime)
        {
            var shrinking = currentTransitMode == Shrinking;
            var ease = shrinking ? options.shrinkEase : options.expandEase;
            maskMat.SetFloat(MaskScale, Evaluate(ease, shrinking, currentTransitTime / targetTransitTime) * options.initialScale);
            return;
        }

        // The phase's end is settled before anyone is called, so that a callback may start the next transition.
        currentTransitTime = 0;
        if (currentTransitMode == Expanding)
        {
            maskMat.SetFloat(MaskScale, options.initialScale);
            var expanded = onExpandComplete;
            Kill();
            expanded?.Invoke();
            return;
        }

        maskMat.SetFloat(MaskScale, 0);
        var shrunk = onShrinkComplete;
        if (autoExpand)
        {
            currentTransitMode = Expanding;
            targetTransitTime *= AutoExpandShare;
            if (options.expandScreenPosition is not null)
                maskMat.SetVector(MaskCenter, new Vector4(calculatedExpandCenter.x, calculatedExpandCenter.y, 0, 0));
        }
        else
        {
            currentTransitMode = Idle;
        }

        shrunk?.Invoke();
    }

    private static float Evaluate(object? ease, bool shrinking, float t)
    {
        var (from, to) = shrinking ? (1f, 0f) : (0f, 1f);
        switch (ease)
        {
            case Lumwick.Zorv.IEaseEvaluator evaluator:
                return evaluator.Evaluate(from, to, t);
            case TweenEase kind:
                return kind.Evaluate(from, to, t);
            case KeyframeCurve curve:
                var eased = Ease.AnimationCurve(curve).Evaluate(0, 1, t);
                return shrinking ? 1 - eased : eased;
            default:
                return shrinking ? 1 - t : t;
        }
    }

    private void PlaceCenter(Vector2? screenPosition, ref Vector2 calculated, int mode, float maxSize)
    {
        if (screenPosition is { } point)
        {
            calculated = CalculateMaskCenter(point, maxSize);
            if (currentTransitMode == mode)
                maskMat.SetVector(MaskCenter, new Vector4(calculated.x, calculated.y, 0, 0));
        }
        else if (currentTransitMode == mode)
        {
            maskMat.SetVector(MaskCenter, new Vector4(Middle.x, Middle.y, 0, 0));
        }
    }

    /// <summary>The hole's centre for a screen point, in the mask image's own coordinates: (0.5, 0.5) is its middle.</summary>
    private Vector2 CalculateMaskCenter(Vector2 screenPoint, float maxSize) =>
        maskImg.RectTransform.TryScreenToLocal(screenPoint, null, out var local)
            ? (local + maskImg.RectTransform.Pivot * maxSize) / maxSize
            : Middle;

    /// <summary>The look and pace of one transition. A new one takes the class defaults.</summary>
    public sealed class Options
    {
        public Color maskColor = defaultMaskColor;
        public Texture? maskTex = defaultMaskTex;
        public float initialScale = defaultInitialScale;
        public Action? onExpandComplete;
        public object? shrinkEase = defaultShrinkEase;
        public object? expandEase = defaultExpandEase;
        public Vector2? shrinkScreenPosition;
        public Vector2? expandScreenPosition;
    }

    /// <summary>What an expansion changes of the running transition.</summary>
    public sealed class ExpandOptions
    {
        public Color maskColor;
        public Texture? maskTex = defaultMaskTex;
        public object? expandEase = defaultExpandEase;
        public Vector2? expandScreenPosition;
    }
}
