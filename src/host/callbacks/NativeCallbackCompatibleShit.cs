/*
 * Offers one method per old host message and passes its text to NativeCallbackInterface, where it
 * is dispatched under the default type. The callback's action is normally the name of the method
 * itself, filled in by the compiler, so renaming a method here cuts off the handlers registered
 * for the old name. Dispatch is synchronous: the handlers have run by the time the method returns.
 */
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.Product;

/// <summary>Turns the older host messages, which have no body, into common callbacks named after the message.</summary>
public static class NativeCallbackCompatibleShit
{
    /// <summary>
    /// The action is given by hand here because it differs from the method's name; handlers must
    /// register for the text, not for "UserStateUpdate".
    /// </summary>
    public static void UserStateUpdate(string? text) => Forward(text, "PARENT_CENTER_USER_INFO_CHANGE_CALLBACK");

    public static void UserAccountDataUpdate(string? text) => Forward(text, "UpdateAccountData");

    public static void SetupPasswordCallback(string? text) => Forward(text);

    public static void BindAccountCallback(string? text) => Forward(text);

    public static void CALLBACK_CUSTOM_SERVICE_SWITCH(string? text) => Forward(text);

    public static void CALLBACK_CUSTOM_SERVICE_UNREAD_COUNT(string? text) => Forward(text);

    public static void CHARACTER_VIDEO_FINISH_CALLBACK(string? text) => Forward(text);

    public static void LoginCallback(string? text) => Forward(text);

    public static void LoginStateChange(string? text) => Forward(text);

    public static void UpdateBabyInfoData(string? text) => Forward(text);

    public static void ChangePhoneCallback(string? text) => Forward(text);

    public static void AccountDataChange(string? text) => Forward(text);

    public static void PhoneCheckResult(string? text) => Forward(text);

    public static void HEARTBEATCALLBACK(string? text) => Forward(text);

    public static void ShareCallback(string? text) => Forward(text);

    public static void WELCOME_ACTIVITY_CALLBACK(string? text) => Forward(text);

    public static void SOUNDEVALUATION_CALLBACK_REQUESTPERMISSION(string? text) => Forward(text);

    public static void SOUNDEVALUATION_CALLBACK_ONRESULT(string? text) => Forward(text);

    public static void SOUNDEVALUATION_CALLBACK_ONEND(string? text) => Forward(text);

    public static void SOUNDEVALUATION_CALLBACK_ONAUDIOERROR(string? text) => Forward(text);

    public static void SOUNDEVALUATION_CALLBACK_ONRESULTFILENAME(string? text) => Forward(text);

    public static void UploadFileCallback(string? text) => Forward(text);

    public static void IMAGE_CROP_CALLBACK_CROP(string? text) => Forward(text);

    public static void BindThirdAccount(string? text) => Forward(text);

    public static void UnBindThirdAccount(string? text) => Forward(text);

    public static void REQUEST_PERMISSIONS_CALLBACK(string? text) => Forward(text);

    /// <summary>
    /// This message brings no text, so its handlers get a body whose Data is null.
    /// </summary>
    public static void SOUNDEVALUATION_CALLBACK_ONREADY() => Forward(null);

    public static void SOUNDEVALUATION_CALLBACK_ONBEGIN() => Forward(null);

    public static void SOUNDEVALUATION_CALLBACK_ONRECORDLENGTHOUT() => Forward(null);

    /// <summary>
    /// CallerMemberName takes the name of the direct caller: LoginCallback("x") dispatches the
    /// action "LoginCallback" with the data "x". A helper placed between the two would put its own
    /// name there unless it passed the message on.
    /// </summary>
    private static void Forward(string? text, [CallerMemberName] string message = "") =>
        NativeCallbackInterface.__CompatibleCallback__(message, text);
}
