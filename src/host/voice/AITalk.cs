/*
 * Runs one conversation at a time with the host: Start registers a handler for each key of the
 * callback table and asks the host to begin, and End takes the handlers back and asks it to stop.
 * In between, OnCallback looks up the host's key in the table, moves State and runs the paired
 * reaction, which stores any text or progress before it calls the sub-app's action. State and the
 * actions are static, so sub-apps share the one conversation.
 */
using System.Globalization;

namespace Lumwick.Orvu.Product;

/// <summary>A spoken conversation with an assistant that the host runs. Sub-apps follow it through the actions.</summary>
public static class AITalk
{
    private const string CallbackType = "AiCallback";

    public static SafeAction? ReadyAction;

    /// <summary>Gets the text recognised so far.</summary>
    public static SafeAction<string>? RecognizingAction;

    public static SafeAction? RecognizedAction;
    public static SafeAction<string>? ResponseAction;
    public static SafeAction? CompositingAction;
    public static SafeAction? CompositedAction;
    public static SafeAction? PlayingAction;
    public static SafeAction<float>? PlayProgressAction;
    public static SafeAction? PlayedAction;
    /// <summary>
    /// Shared by the three error keys; State, set before the call, tells which stage failed.
    /// </summary>
    public static SafeAction<string>? AnyErrorAction;

    /// <summary>
    /// The keys also drive registering and unregistering, so an entry added here is handled there
    /// too. The lambdas read the action fields when they run, so an action set after Start is still
    /// called.
    /// </summary>
    private static readonly Dictionary<string, (StateCode State, Action<LWJsonObject> React)> Callbacks = new()
    {
        ["ready"] = (StateCode.Ready, _ => ReadyAction?.Invoke()),
        ["recognizing"] = (StateCode.Recognizing, OnRecognizing),
        ["recognized"] = (StateCode.Recognized, _ => RecognizedAction?.Invoke()),
        ["recognize_error"] = (StateCode.Recognize_Error, OnError),
        ["ai_response"] = (StateCode.Response, OnResponse),
        ["ai_response_error"] = (StateCode.Response_Error, OnError),
        ["compositing"] = (StateCode.Compositing, _ => CompositingAction?.Invoke()),
        ["composited"] = (StateCode.Composited, _ => CompositedAction?.Invoke()),
        ["composite_error"] = (StateCode.Composite_Error, OnError),
        ["playing"] = (StateCode.Playing, _ => PlayingAction?.Invoke()),
        ["play_progress"] = (StateCode.PlayingProgress, OnProgress),
        ["played"] = (StateCode.Played, _ => PlayedAction?.Invoke()),
    };

    static AITalk()
    {
        // Closes without End, so no end request is sent; OnCallback then drops whatever still
        // arrives.
        Engine.Stopped += () =>
        {
            (State, RecognizedText, ResponseText, PlayProgress) = (StateCode.Closed, "", "", 0f);
            ForgetActions(static _ => true);
        };

        // The actions are a sub-app's, and would keep its code.
        Engine.ReleasingCode += code => ForgetActions(action => action.IsFrom(code));
    }

    public enum StateCode
    {
        Closed,
        Starting,
        Ready,
        Recognizing,
        Recognized,
        Recognize_Error,
        Response,
        Response_Error,
        Compositing,
        Composited,
        Composite_Error,
        Playing,
        /// <summary>
        /// A progress report moves State here from Playing, so a test for playback has to accept
        /// both.
        /// </summary>
        PlayingProgress,
        Played,
    }

    public static StateCode State { get; private set; }

    public static string RecognizedText { get; private set; } = "";

    public static string ResponseText { get; private set; } = "";

    public static float PlayProgress { get; private set; }

    /// <summary>
    /// Goes through the action fields by name: one added to the class must be added here too, or it
    /// outlives the engine's stop and holds on to a released sub-app's code.
    /// </summary>
    private static void ForgetActions(Func<SafeDelegate, bool> forget)
    {
        (ReadyAction, RecognizingAction) = (Without(ReadyAction, forget), Without(RecognizingAction, forget));
        (RecognizedAction, ResponseAction) = (Without(RecognizedAction, forget), Without(ResponseAction, forget));
        (CompositingAction, CompositedAction) = (Without(CompositingAction, forget), Without(CompositedAction, forget));
        (PlayingAction, PlayProgressAction) = (Without(PlayingAction, forget), Without(PlayProgressAction, forget));
        (PlayedAction, AnyErrorAction) = (Without(PlayedAction, forget), Without(AnyErrorAction, forget));
    }

    /// <summary>The action, or none if it is one to forget.</summary>
    private static T? Without<T>(T? action, Func<SafeDelegate, bool> forget)
        where T : SafeDelegate => action is not null && forget(action) ? null : action;

    /// <summary>Begins a new conversation, after ending a running one.</summary>
    public static void Start()
    {
        End();
        // Handlers go in before the request, so that they are in place when the host answers.
        foreach (var action in Callbacks.Keys)
            NativeCallbackInterface.RegisterHandler(CallbackType, action, OnCallback);

        Request.OpenProtocol("lumwick://ai_talk/start");
        State = StateCode.Starting;
    }

    public static void End()
    {
        // Makes a second End, or the one inside a first Start, send nothing.
        if (State == StateCode.Closed)
            return;

        foreach (var action in Callbacks.Keys)
            NativeCallbackInterface.UnRegisterHandler(CallbackType, action, OnCallback);

        Request.OpenProtocol("lumwick://ai_talk/end");
        // The actions stay set, so the same listeners follow the next conversation.
        RecognizedText = ResponseText = "";
        State = StateCode.Closed;
    }

    private static void OnCallback(NativeCallbackDataBody body, LWJsonObject data)
    {
        // An earlier handler of this very callback may have ended the conversation.
        if (State == StateCode.Closed)
            return;

        (State, var react) = Callbacks[body.Key!];
        // State is already the new one here and nothing is written after the call, so an action
        // may read State or call End.
        react(data);
    }

    private static void OnRecognizing(LWJsonObject data)
    {
        // Without a text member the last text stays, and the action is still called with it.
        RecognizedText = data.Members().Text("text") ?? RecognizedText;
        RecognizingAction?.Invoke(RecognizedText);
    }

    private static void OnResponse(LWJsonObject data)
    {
        ResponseText = data.Members().Text("resp") ?? ResponseText;
        ResponseAction?.Invoke(ResponseText);
    }

    private static void OnProgress(LWJsonObject data)
    {
        // A rate that is no number leaves the progress as it was.
        var rate = data.Members().Text("rate");
        if (float.TryParse(rate, NumberStyles.Float, CultureInfo.InvariantCulture, out var progress))
            PlayProgress = progress;

        PlayProgressAction?.Invoke(PlayProgress);
    }

    private static void OnError(LWJsonObject data)
    {
        var error = data.Members().Text("error");
        // An error without a message is not logged, but the listener still gets an empty text.
        if (error is not null)
            Log.Error($"AITalk : {error}");

        AnyErrorAction?.Invoke(error ?? "");
    }
}
