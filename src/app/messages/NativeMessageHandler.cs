/*
 * Routes each message from the native host to a static method of the type that deals with it. The
 * public methods give a key and a method name to InvokeMessageHandler, directly or through Relay;
 * it looks the key up in _types and calls the method by name. Names are thus the contract:
 * renaming a public method here cuts it off from the host, and often from its receiver too.
 */
using System.Runtime.CompilerServices;
using App.Main;

namespace Lumwick.Orvu.Product;

/// <summary>Receives the native host's messages, each at the method of its name, and forwards them to their owners.</summary>
public sealed class NativeMessageHandler : SceneBehaviour
{
    /// <summary>
    /// This key follows a rename of its class, while the other keys are literals that a rename
    /// leaves as they are.
    /// </summary>
    private const string Pellway = nameof(PellwayHandler);
    private const string Rewards = "Lumwick.Orvu.Product.RewardVideo";
    private const string Server = "Lumwick.Orvu.Product.LWServerDataRequest";
    private const string OldCallbacks = "Lumwick.Orvu.Product.NativeCallbackCompatibleShit";
    private const string Callbacks = "Lumwick.Orvu.Product.NativeCallbackInterface";
    private const string ParentalGate = "Lumwick.Orvu.Product.ParentVerification";
    private const string BackKey = "App.Main.EscapeHandlingScript";

    /// <summary>
    /// Limits what a type name can reach: a new handler needs a key and an entry here. Keys must
    /// match exactly, including case.
    /// </summary>
    private readonly Dictionary<string, Type> _types = new()
    {
        [Pellway] = typeof(PellwayHandler),
        [Rewards] = typeof(RewardVideo),
        [Server] = typeof(LWServerDataRequest),
        [OldCallbacks] = typeof(NativeCallbackCompatibleShit),
        [Callbacks] = typeof(NativeCallbackInterface),
        [ParentalGate] = typeof(ParentVerification),
        [BackKey] = typeof(EscapeHandlingScript),
    };

    private readonly Log.ILogger _logger = Log.GetLogger(nameof(NativeMessageHandler));

    /// <summary>
    /// Calls a static method that one of the handler types declares: one that takes the text when there is a text, else
    /// one that takes nothing, else one that takes a missing text.
    /// </summary>
    public void InvokeMessageHandler(string typeName, string methodName, string? data = null)
    {
        _logger.Info($"Handling Message{typeName}, {methodName}, {data}");
        // The error is only for a listed type without a fitting method. A type name missing from
        // the table leaves just the Info entry.
        if (_types.TryGetValue(typeName, out var type) && !NamedMethods.TryCallStatic(type, methodName, data))
            _logger.Error($"Message Not Found: {typeName}, {methodName}");
    }

    public void OnBackPress() => InvokeMessageHandler(BackKey, nameof(EscapeHandlingScript.ClickExit));

    public void E3D_NCI(string text) => InvokeMessageHandler(Callbacks, nameof(NativeCallbackInterface.OnNativeCallback), text);

    public void VERIFY_CALLBACK(string text) =>
        InvokeMessageHandler(ParentalGate, nameof(ParentVerification.VerifyCallbackNative), text);

    public void SERVER_DATA_EXCHANGE_CALLBACK(string text) =>
        InvokeMessageHandler(Server, nameof(LWServerDataRequest.HandleMessageCallback), text);

    public void WELCOME_UI_PELLWAY_CALLBACK() => InvokeMessageHandler(Pellway, nameof(PellwayHandler.Enter));

    /// <summary>
    /// The nameof refers to this very method, so the compiler does not check that RewardVideo has
    /// one of the same name; keep the two alike by hand.
    /// </summary>
    public void REWARD_INCENTIVE_VIDEO_BACK(string text) =>
        InvokeMessageHandler(Rewards, nameof(REWARD_INCENTIVE_VIDEO_BACK), text);

    public void REWARD_CALLBACK_CLOSE_NAME(string text) => InvokeMessageHandler(Rewards, nameof(REWARD_CALLBACK_CLOSE_NAME),
        text);

    /// <summary>
    /// Names its receiver because that is called differently; otherwise Relay would look for a
    /// method named like this one.
    /// </summary>
    public void PARENT_CENTER_USER_INFO_CHANGE_CALLBACK(string text) =>
        Relay(text, nameof(NativeCallbackCompatibleShit.UserStateUpdate));

    public void UpdateAccountData(string text) => Relay(text, nameof(NativeCallbackCompatibleShit.UserAccountDataUpdate));

    public void REQUEST_PERMISSIONS_CALLBACK(string text) => Relay(text);

    public void SetupPasswordCallback(string text) => Relay(text);

    public void BindAccountCallback(string text) => Relay(text);

    public void CALLBACK_CUSTOM_SERVICE_SWITCH(string text) => Relay(text);

    public void CALLBACK_CUSTOM_SERVICE_UNREAD_COUNT(string text) => Relay(text);

    public void CHARACTER_VIDEO_FINISH_CALLBACK(string text) => Relay(text);

    public void LoginCallback(string text) => Relay(text);

    public void LoginStateChange(string text) => Relay(text);

    public void UpdateBabyInfoData(string text) => Relay(text);

    public void ChangePhoneCallback(string text) => Relay(text);

    public void AccountDataChange(string text) => Relay(text);

    public void PhoneCheckResult(string text) => Relay(text);

    public void HEARTBEATCALLBACK(string text) => Relay(text);

    public void ShareCallback(string text) => Relay(text);

    public void WELCOME_ACTIVITY_CALLBACK(string text) => Relay(text);

    public void UploadFileCallback(string text) => Relay(text);

    public void IMAGE_CROP_CALLBACK_CROP(string text) => Relay(text);

    public void BindThirdAccount(string text) => Relay(text);

    public void UnBindThirdAccount(string text) => Relay(text);

    public void SOUNDEVALUATION_CALLBACK_REQUESTPERMISSION(string text) => Relay(text);

    public void SOUNDEVALUATION_CALLBACK_ONRESULT(string text) => Relay(text);

    public void SOUNDEVALUATION_CALLBACK_ONEND(string text) => Relay(text);

    public void SOUNDEVALUATION_CALLBACK_ONAUDIOERROR(string text) => Relay(text);

    public void SOUNDEVALUATION_CALLBACK_ONRESULTFILENAME(string text) => Relay(text);

    public void SOUNDEVALUATION_CALLBACK_ONREADY() => Relay(text: null);

    public void SOUNDEVALUATION_CALLBACK_ONBEGIN() => Relay(text: null);

    public void SOUNDEVALUATION_CALLBACK_ONRECORDLENGTHOUT() => Relay(text: null);

    /// <summary>
    /// Outside debug builds the level is Error, as InvokeMessageHandler writes an Info entry with
    /// the full text for every message.
    /// </summary>
    protected override void OnCreated() => _logger.LogLevel = Sys.Info.IsDebugBuild ? Log.LogLevel.Info : Log.LogLevel.Error;

    /// <summary>
    /// The compiler fills in the caller's name when operation is omitted: LoginCallback("x") calls
    /// the static LoginCallback of NativeCallbackCompatibleShit with "x". A helper placed in
    /// between would pass on its own name instead.
    /// </summary>
    private void Relay(string? text, [CallerMemberName] string operation = "") =>
        InvokeMessageHandler(OldCallbacks, operation, text);
}
