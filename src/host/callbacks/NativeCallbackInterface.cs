/*
 * Routes callbacks to registered delegates by type and action. OnNativeCallback unpacks the host's
 * JSON and __CompatibleCallback__ takes the parts directly; both end in Dispatch, which walks the
 * matching lists in Handlers. _depth counts the dispatches in progress, since a handler may cause
 * another callback. While it is above zero, registrations and removals of single handlers wait in
 * two lists, so that no list changes while it is being walked. No lock guards this state, so calls
 * must come from one thread at a time.
 */
using DataHandler = System.Action<Lumwick.Zorv.LWJsonObject>;
using FullHandler = System.Action<Lumwick.Orvu.Product.NativeCallbackDataBody, Lumwick.Zorv.LWJsonObject>;

namespace Lumwick.Orvu.Product;

/// <summary>One callback of the host: its type, its action and its payload.</summary>
public readonly record struct NativeCallbackDataBody(string? Type, string? Key, string? Data);

/// <summary>Hands the host's callbacks to the handlers of their type and action; <see cref="ANY"/> stands for all.</summary>
/// <remarks>
/// A handler gets the payload as unparsed text. One that is registered during a dispatch starts with the next callback,
/// and one that is removed during a dispatch stays until that has ended.
/// </remarks>
public static class NativeCallbackInterface
{
    /// <summary>
    /// Works in the place of the type, of the action or of both.
    /// </summary>
    public const string ANY = "*";
    public const string DEFAULT_TYPE = "CommonCallback";

    /// <summary>
    /// Bounds handlers that keep triggering callbacks. The exception thrown at this limit can be
    /// caught, while a real stack overflow would end the process.
    /// </summary>
    private const int MaxDepth = 255;

    private static readonly Dictionary<Address, List<Delegate>> Handlers = [];
    private static readonly List<Registration> HandlersToAdd = [];
    private static readonly List<Registration> HandlersToRemove = [];
    private static int _depth;

    static NativeCallbackInterface() => Engine.Stopped += () => DropAll(_ => true);

    private static Log.ILogger? Logger => Log.GetLogger("NCI");

    /// <summary>The entry point of the host message "E3D_NCI".</summary>
    public static void OnNativeCallback(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Logger?.Error("传参为空!");
            return;
        }

        Logger?.Info(text);
        var json = LWJson.DeserializeSafeMode(text);
        // Both "action" and "actionType" must be present as keys; "params" is not required for the
        // dispatch.
        if (json is null)
            Logger?.Error("传参无法解析json!");
        else if (json.AsDictionary() is { } body && body.ContainsKey("action") && body.ContainsKey("actionType"))
            Dispatch(new NativeCallbackDataBody(body.Text("actionType"), body.Text("action"), body.Text("params")));
        else
            Logger?.Error("传参未遵循DataBody格式!");
    }

    /// <summary>Dispatches a callback as if the host had sent it.</summary>
    public static void __CompatibleCallback__(string type, string key, string? data) =>
        Dispatch(new NativeCallbackDataBody(type, key, data));

    public static void __CompatibleCallback__(string key, string? data = null) => __CompatibleCallback__(DEFAULT_TYPE, key, data);

    public static void __CompatibleCallback__(string key, LWJsonObject? data) => __CompatibleCallback__(key, data?.AsString());

    public static void RegisterHandler(string type, string key, DataHandler handler) => Register(type, key, handler);

    public static void RegisterHandler(string type, string key, FullHandler handler) => Register(type, key, handler);

    public static void RegisterHandler(string key, DataHandler handler) => Register(DEFAULT_TYPE, key, handler);

    public static void RegisterHandler(string key, FullHandler handler) => Register(DEFAULT_TYPE, key, handler);

    public static void UnRegisterHandler(string type, string key, DataHandler? handler) => Unregister(type, key, handler);

    public static void UnRegisterHandler(string type, string key, FullHandler? handler) => Unregister(type, key, handler);

    public static void UnRegisterHandler(string key, DataHandler? handler) => Unregister(DEFAULT_TYPE, key, handler);

    public static void UnRegisterHandler(string key, FullHandler? handler) => Unregister(DEFAULT_TYPE, key, handler);

    /// <summary>Drops every handler of one type and action at once, also during a dispatch.</summary>
    public static void UnRegisterHandler(string type, string key) => DropAll(address => address == new Address(type, key));

    /// <summary>Drops the handlers of an action under every type at once, also during a dispatch.</summary>
    public static void UnRegisterHandler(string key) => DropAll(address => address.Key == key);

    /// <summary>
    /// Bad arguments are refused before anything changes. Duplicates are not checked, so a handler
    /// registered twice is called twice per callback.
    /// </summary>
    private static void Register(string type, string key, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (string.IsNullOrEmpty(type))
            throw new ArgumentNullException(nameof(type));
        if (string.IsNullOrEmpty(key))
            throw new ArgumentNullException(nameof(key));

        var registration = new Registration(new Address(type, key), handler);
        // Adding to a list while Call enumerates it would make the enumeration throw, so the
        // registration waits.
        if (_depth == 0)
            Add(registration);
        else
            HandlersToAdd.Add(registration);
    }

    private static void Unregister(string type, string key, Delegate? handler)
    {
        if (handler is null)
            return;

        var registration = new Registration(new Address(type, key), handler);
        // A registration can still be waiting after its dispatch has ended, so it is withdrawn at
        // every depth. Unregistering and then registering again inside a dispatch leaves the
        // handler registered: the removal is applied when the dispatch ends, the addition when the
        // next one starts.
        HandlersToAdd.RemoveAll(registration.Equals);
        if (_depth == 0)
            Remove(registration);
        else
            HandlersToRemove.Add(registration);
    }

    /// <summary>
    /// Takes whole lists out of the dictionary and leaves their contents alone, which is why it may
    /// run during a dispatch. A list already being walked is still finished; later lookups no
    /// longer find it.
    /// </summary>
    private static void DropAll(Func<Address, bool> matches)
    {
        HandlersToAdd.RemoveAll(waiting => matches(waiting.Address));
        foreach (var address in Handlers.Keys.Where(matches).ToArray())
            Handlers.Remove(address);
    }

    private static void Add(Registration registration)
    {
        if (!Handlers.TryGetValue(registration.Address, out var handlers))
            Handlers[registration.Address] = handlers = [];

        handlers.Add(registration.Handler);
    }

    /// <summary>
    /// Delegates are equal when they have the same target and method, so a newly made delegate for
    /// the same method matches. All equal copies go at once.
    /// </summary>
    private static void Remove(Registration registration) =>
        Handlers.GetValueOrDefault(registration.Address)?.RemoveAll(registration.Handler.Equals);

    private static void Dispatch(NativeCallbackDataBody body)
    {
        // Only an outermost dispatch lets waiting handlers in. A callback nested in the current
        // one therefore does not reach them yet.
        if (_depth == 0)
            Apply(HandlersToAdd, Add);
        if (_depth == MaxDepth)
            throw new StackOverflowException($"More than {MaxDepth} host callbacks are nested.");

        _depth++;
        try
        {
            CallHandlersOfType(body.Type, body);
            CallHandlersOfType(ANY, body);
        }
        finally
        {
            // The count must fall even when a handler throws; otherwise it would never return to
            // zero, and later changes would wait for good.
            if (--_depth == 0)
                Apply(HandlersToRemove, Remove);
        }
    }

    private static void Apply(List<Registration> waiting, Action<Registration> change)
    {
        waiting.ForEach(change);
        waiting.Clear();
    }

    /// <summary>
    /// For type T and action K, the two calls from Dispatch give the order (T, K), (T, *), (*, K),
    /// (*, *). A blank action skips the exact lookups and reaches only handlers registered for any
    /// action.
    /// </summary>
    private static void CallHandlersOfType(string? type, NativeCallbackDataBody body)
    {
        if (!string.IsNullOrWhiteSpace(body.Key))
            Call(new Address(type, body.Key), body);

        Call(new Address(type, ANY), body);
    }

    private static void Call(Address address, NativeCallbackDataBody body)
    {
        if (!Handlers.TryGetValue(address, out var handlers))
            return;

        foreach (var handler in handlers)
        {
            // Each handler gets a new wrapper around the payload. A delegate has just one of the
            // two types, so one of the casts gives null and is skipped. An exception from a
            // handler keeps the remaining ones from being called.
            var data = new LWJsonObject(body.Data);
            (handler as DataHandler)?.Invoke(data);
            (handler as FullHandler)?.Invoke(body, data);
        }
    }

    /// <summary>
    /// Being a record struct, it compares by value, so a newly built address finds the list stored
    /// under an equal one.
    /// </summary>
    private readonly record struct Address(string? Type, string Key);

    private readonly record struct Registration(Address Address, Delegate Handler);
}
