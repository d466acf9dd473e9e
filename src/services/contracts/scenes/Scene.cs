/*
 * Holds the one current switch session and builds it from the installed factory, loader, animation
 * and default middlewares. DirectSwitch and AddSceneAsync go through GetOrCreateSession, which
 * refuses while a switch is under way and otherwise replaces the idle session, and then begin the
 * result. A session made there carries EndSwitch in its Complete phase, which disposes the current
 * session and clears it. Going back instead asks the history manager for a session and begins
 * that. Without a ready factory or history no switch starts.
 */
namespace JQV;

/// <summary>Every change of scene: one session at a time, with its animation and middlewares, and the way back.</summary>
public static partial class Scene
{
    /// <summary>
    /// Shared by the property's initialiser and Reset, so that both give the same starting value.
    /// </summary>
    private const float InitialMinLoadingSceneStayTime = 1f;

    private static readonly ServiceModule Module = new(nameof(Scene), Reset);
    private static readonly ServiceSlot<ISwitchSessionFactory> Factory =
        Module.Slot<ISwitchSessionFactory>("ISwitchSessionFactory");
    private static readonly ServiceSlot<ISceneLoader> Loader = Module.Slot<ISceneLoader>("ISceneLoader");
    private static readonly ServiceSlot<ISceneGoBackManager> History = Module.Slot<ISceneGoBackManager>();
    private static readonly ServiceSlot<ISwitchSceneAnimation> Animation = Module.Slot<ISwitchSceneAnimation>();
    private static readonly ServiceSlot<ISubAppDirectory> SubAppDirectory = Module.Slot<ISubAppDirectory>();
    private static readonly List<ISwitchSceneMiddleware> DefaultMiddlewares = [];

    public static ISwitchSession? CurrentSession { get; private set; }

    /// <summary>
    /// Also true for a session that is made but not begun: in state Ready this is true while
    /// IsSwitching is false.
    /// </summary>
    public static bool HasSession => CurrentSession is { State: not SwitchSessionState.Ended };

    public static bool IsSwitching =>
        Module.CheckInit() && CurrentSession is { State: SwitchSessionState.Started or SwitchSessionState.SceneLoaded };

    public static ISceneGoBackManager? GoBackManager => History.Value;

    /// <summary>The sub-app system, once the app has installed it.</summary>
    public static ISubAppDirectory? SubApps => SubAppDirectory.Value;

    /// <summary>In seconds.</summary>
    public static float DefaultMinLoadingSceneStayTime { get; set; } = InitialMinLoadingSceneStayTime;

    public static ISwitchSceneAnimation? DefaultSwitchSceneAnimation
    {
        get => Animation.Value;
        set => Animation.Value = value;
    }

    /// <summary>Another spelling of <see cref="DefaultSwitchSceneAnimation"/>.</summary>
    public static ISwitchSceneAnimation? DefaultSwichSceneAnimation
    {
        get => DefaultSwitchSceneAnimation;
        set => DefaultSwitchSceneAnimation = value;
    }

    public static void SetInstance(ISwitchSessionFactory sessionFactory) => Factory.Value = sessionFactory;

    public static void SetInstance(ISceneLoader sceneLoader) => Loader.Value = sceneLoader;

    public static void SetInstance(ISceneGoBackManager gobackManager) => History.Value = gobackManager;

    public static void SetInstance(ISubAppDirectory subApps) => SubAppDirectory.Value = subApps;

    /// <summary>Makes a new current session, not yet begun, in place of an idle one.</summary>
    /// <exception cref="SwitchSceneAlreadyStartedException">A switch is under way.</exception>
    public static ISwitchSession GetOrCreateSession(
        string sceneName, LoadFrom loadFrom = LoadFrom.BuiltIn, Tag tag = Tag.Normal, ISwitchSceneAnimation? animation = null)
    {
        // Null comes back here in spite of the return type, so the callers in this class test the
        // result before they begin it.
        if (Factory.Ready is not { } factory)
            return null!;
        // Checked before anything is disposed, so a refused request leaves the running session
        // untouched.
        if (IsSwitching)
            throw new SwitchSceneAlreadyStartedException();

        DisposeCurrentSession();
        var session = CurrentSession = factory.Create(sceneName, loadFrom, tag);
        session.SetSceneLoader(Loader.Value!);
        session.MinLoadingSceneStayTime = DefaultMinLoadingSceneStayTime;
        // A null argument means the default animation, so a caller cannot ask for no animation by
        // passing null while a default is set.
        session.SetAnimation(animation ?? DefaultSwitchSceneAnimation);
        // Added ahead of the defaults. Synchronous middlewares of a phase run in order of adding,
        // so a default one in the Complete phase may already find CurrentSession null.
        session.AddMiddleware(new ActionMiddleware(EndSwitch, MiddlewareProcessPhase.Complete));
        // The copy is a snapshot: defaults added or removed later do not reach this session.
        session.AddMiddlewares(DefaultMiddlewares.ToArray());
        return session;
    }

    /// <summary>
    /// Because the method is async, even the exception for a switch already under way ends up in
    /// the task. DirectSwitch depends on this to log it rather than throw it at its caller.
    /// </summary>
    public static async Task DirectSwitchAsync(
        string sceneName, LoadFrom loadFrom = LoadFrom.BuiltIn, Tag tag = Tag.Normal, ISwitchSceneAnimation? animation = null)
    {
        if (GetOrCreateSession(sceneName, loadFrom, tag, animation) is { } session)
            await session.Begin();
    }

    /// <summary>Switches without waiting; a failure is logged.</summary>
    public static void DirectSwitch(
        string sceneName, LoadFrom loadFrom = LoadFrom.BuiltIn, Tag tag = Tag.Normal, ISwitchSceneAnimation? animation = null) =>
        LogFailure(DirectSwitchAsync(sceneName, loadFrom, tag, animation)).Forget();

    /// <summary>Loads a scene beside the current one.</summary>
    public static async Task<Res.ISceneRes?> AddSceneAsync(
        string sceneName, LoadFrom loadFrom = LoadFrom.BuiltIn, ISwitchSceneAnimation? animation = null) =>
        GetOrCreateSession(sceneName, loadFrom, Tag.Normal, animation) is { } session ? await session.BeginAdditive() : null;

    public static void SessionRedirect(ISwitchSession session, string sceneName, LoadFrom loadFrom, Tag tag) =>
        Factory.Ready?.Redirect(session, sceneName, loadFrom, tag);

    /// <summary>Forgets the current session without disposing it: the way out after a switch has failed.</summary>
    public static void ForceClear()
    {
        // With the reference gone IsSwitching is false, so GetOrCreateSession accepts a new
        // request again.
        if (Module.CheckInit())
            CurrentSession = null;
    }

    public static void SetCurrentSceneTag(string key, LoadFrom loadFrom = LoadFrom.BuiltIn, Tag tag = Tag.Normal) =>
        History.Ready?.SetCurrentScene(key, loadFrom, tag);

    public static void TagCurrentScene(Tag tag) => History.Ready?.TagCurrentScene(tag);

    public static void GoBack(ISwitchSceneAnimation? switchAnim = null) => Begin(() => GoBackSession(switchAnim)).Forget();

    public static void GoBack(Tag sceneTag, CancellationToken token, ISwitchSceneAnimation? switchAnim = null) =>
        Begin(() => GoBackSession(sceneTag, switchAnim), token).Forget();

    public static void GoRoot(ISwitchSceneAnimation? switchAnim = null) => Begin(() => GoRootSession(switchAnim)).Forget();

    /// <summary>The session that would go back, not yet begun; null when there is nowhere to go.</summary>
    public static ISwitchSession? GoBackSession(ISwitchSceneAnimation? switchAnim = null) => History.Ready?.GoBack(switchAnim);

    public static ISwitchSession? GoBackSession(Tag sceneTag, ISwitchSceneAnimation? switchAnim = null) =>
        History.Ready?.GoBack(sceneTag, switchAnim);

    public static ISwitchSession? GoRootSession(ISwitchSceneAnimation? switchAnim = null) => History.Ready?.GoRoot(switchAnim);

    /// <summary>Adds a middleware to every session made from now on.</summary>
    public static void AddDefaultMiddleware(ISwitchSceneMiddleware middleware) => AddDefaultMiddlewares([middleware]);

    public static void AddDefaultMiddlewares(IEnumerable<ISwitchSceneMiddleware> middlewares)
    {
        if (!Module.CheckInit())
            return;

        foreach (var middleware in middlewares)
        {
            // For classes that do not override Equals this compares instances: the same
            // ActionMiddleware added twice is kept once, but two made from the same action are
            // both kept.
            if (!DefaultMiddlewares.Contains(middleware))
                DefaultMiddlewares.Add(middleware);
        }
    }

    public static void RemoveDefaultMiddleware(Type type, bool exactMatch = false)
    {
        // A type that is not itself a middleware is ignored, so passing object does not empty the
        // list. Passing SwitchMiddleware removes each ActionMiddleware too, but with exactMatch it
        // removes nothing, since no instance has an abstract class as its exact type.
        if (Module.CheckInit() && type.IsAssignableTo(typeof(ISwitchSceneMiddleware)))
            DefaultMiddlewares.RemoveAll(middleware => middleware.IsOfType(type, exactMatch));
    }

    public static void RemoveDefaultMiddleware<T>(bool exactMatch = false) => RemoveDefaultMiddleware(typeof(T), exactMatch);

    /// <summary>The test by which middlewares are removed, here and from a session.</summary>
    public static bool IsOfType(this ISwitchSceneMiddleware middleware, Type type, bool exactMatch) =>
        exactMatch ? middleware.GetType() == type : type.IsInstanceOfType(middleware);

    /// <summary>
    /// Takes a function rather than a session so that the token is checked before the history is
    /// asked: a call cancelled beforehand never reaches it. Once the session has begun, the token
    /// has no effect. A null session means nowhere to go, and the task simply completes.
    /// </summary>
    private static async Task Begin(Func<ISwitchSession?> prepare, CancellationToken token = default)
    {
        token.ThrowIfCancellationRequested();
        if (prepare() is { } session)
            await session.Begin();
    }

    private static async Task LogFailure(Task switching)
    {
        try
        {
            await switching;
        }
        catch (Exception failure)
        {
            // The exception stops here, so the task given to Forget completes normally.
            Log.Exception(failure);
        }
    }

    private static void EndSwitch()
    {
        // Acts on CurrentSession, which need not be the session whose Complete phase is running.
        // If ForceClear was called and a new session made meanwhile, that one is Ready, and the
        // state test keeps the older session's last step from disposing it.
        if (CurrentSession is { State: SwitchSessionState.SceneLoaded or SwitchSessionState.Ended })
            DisposeCurrentSession();
    }

    private static void DisposeCurrentSession()
    {
        CurrentSession?.Dispose();
        CurrentSession = null;
    }

    /// <summary>
    /// Given to Module as its callback. It drops the session without disposing it, unlike
    /// DisposeCurrentSession.
    /// </summary>
    private static void Reset()
    {
        CurrentSession = null;
        DefaultMiddlewares.Clear();
        DefaultMinLoadingSceneStayTime = InitialMinLoadingSceneStayTime;
    }
}
