namespace Lumwick.Orvu.Kits;

/// <summary>
/// Turns the events that <see cref="AnimatorExtension.AddAnimationEvent(Animator, string, float, Action, int)"/> and its
/// start and end forms add to an animator's clips into callbacks. With <see cref="Times"/> set it removes itself after that
/// many calls. Clips are shared, so it takes away only the events it added, and leaves those authored with the clip.
/// </summary>
public sealed class AnimationEventListener : SceneBehaviour
{
    public const string POS = "pos";
    public const string NODE = "node";
    public const string AB_PATH = "path";

    private const string NoArguments = "参数列表为空";

    private readonly List<ActionOptions> _actionOptions = [];
    private readonly List<(AnimationClip Clip, AnimationEvent Event)> _added = [];
    private int _index;
    private Animator? _animator;
    private bool _countedOut;

    /// <summary>Calls left before the listener removes itself; 0 or less is no limit.</summary>
    public int Times { get; set; }

    /// <summary>The names of the clips that carry events of this listener.</summary>
    public List<string> ClipNames { get; } = [];

    /// <summary>The animator on the listener's node.</summary>
    public Animator? Animator => _animator;

    /// <summary>
    /// Registers a callback for a clip's event; the result is the number that the event passes to <see cref="DoAction"/>.
    /// </summary>
    public int AddAction(string clipName, Action? action) => Register(new ActionOptions { ClipName = clipName, Action = action });

    /// <summary>Registers a callback that receives <paramref name="stringParameter"/>.</summary>
    public int AddStringAction(string clipName, string? stringParameter, Action<string>? action) =>
        Register(new ActionOptions { ClipName = clipName, StringParameter = stringParameter, StringAction = action });

    /// <summary>Runs the registration with that number, as a clip event does; a number without one is ignored.</summary>
    public void DoAction(int index)
    {
        // A listener that has counted out goes at the frame's end; an event later in the same frame calls nobody.
        var options = _countedOut ? null : _actionOptions.Find(each => each.Index == index);
        if (options is null)
            return;

        if (string.IsNullOrEmpty(options.StringParameter))
            options.Action?.Invoke();
        else
            options.StringAction?.Invoke(options.StringParameter);

        if (Times < 1)
            return;

        if (--Times > 0)
            return;

        _countedOut = true;
        Destroy();
    }

    /// <summary>The next call is the last.</summary>
    public void Once() => Times = 1;

    /// <summary>Takes away this listener's events and registrations of the clip.</summary>
    public void RemoveEvent(string clipName)
    {
        if (!ClipNames.Remove(clipName))
            return;

        for (var index = _added.Count - 1; index >= 0; index--)
        {
            if (_added[index].Clip.Name == clipName)
            {
                _added[index].Clip.events.Remove(_added[index].Event);
                _added.RemoveAt(index);
            }
        }

        _actionOptions.RemoveAll(options => options.ClipName == clipName);
    }

    /// <summary>Takes away all of this listener's events and registrations.</summary>
    public void RemoveAllEvent()
    {
        foreach (var (clip, added) in _added)
            clip.events.Remove(added);

        _added.Clear();
        ClipNames.Clear();
        _actionOptions.Clear();
    }

    /// <summary>
    /// Called by a clip event with a text such as <c>path=fx/star&amp;node=Hand&amp;pos=top</c>: loads the effect at "path"
    /// under the child "node" (or this node), placed by its identity's placement "pos".
    /// </summary>
    public void Play(string? args)
    {
        var pairs = ParseArgs(args);
        if (pairs.Count == 0)
            return;

        var parent = Transform;
        if (pairs.TryGetValue(NODE, out var child))
        {
            foreach (var each in Transform.Children)
            {
                if (each.Node.Name == child)
                {
                    parent = each;
                    break;
                }
            }
        }

        if (!pairs.TryGetValue(AB_PATH, out var address))
        {
            Log.Error(EffectManager.InvalidAddress);
            return;
        }

        if (EffectManager.DoLoad(address, parent, false, true) is not { } effect)
            return;

        if (pairs.TryGetValue(POS, out var key) && effect.Node.GetComponent<EffectIdentity>()?.GetTransformInfo(key) is { } info)
            info.ApplyTo(effect);
    }

    /// <summary>
    /// The key=value pairs of a text joined by '&amp;'; blank keys or values are dropped, and a later key wins.
    /// </summary>
    public static Dictionary<string, string> ParseArgs(string? args)
    {
        var pairs = new Dictionary<string, string>();
        if (string.IsNullOrWhiteSpace(args))
        {
            Log.Warning(NoArguments);
            return pairs;
        }

        foreach (var piece in args.Split('&'))
        {
            var equals = piece.IndexOf('=');
            if (equals <= 0)
                continue;

            var (key, value) = (piece[..equals], piece[(equals + 1)..]);
            if (!string.IsNullOrWhiteSpace(key) && !string.IsNullOrWhiteSpace(value))
                pairs[key] = value;
        }

        return pairs;
    }

    /// <summary>Notes an event added to a clip for this listener, so that it is taken away with it.</summary>
    internal void Track(AnimationClip clip, AnimationEvent added) => _added.Add((clip, added));

    protected override void OnCreated() => _animator = Node.GetComponent<Animator>();

    protected override void OnDestroyed() => RemoveAllEvent();

    private int Register(ActionOptions options)
    {
        options.Index = ++_index;
        _actionOptions.Add(options);
        return options.Index;
    }

    /// <summary>One registration: the clip whose event calls it, and a plain callback or one that receives its text.</summary>
    public sealed class ActionOptions
    {
        public int Index { get; set; }

        public string ClipName { get; set; } = "";

        public string? StringParameter { get; set; }

        public Action? Action { get; set; }

        public Action<string>? StringAction { get; set; }
    }
}
