namespace Lumwick.Orvu.Product;

/// <summary>The parental gate. The host asks the question; one gate is open at a time.</summary>
public static class ParentVerification
{
    private static (Action? OnComplete, Action? OnCancel)? _open;

    static ParentVerification() => Engine.Stopped += Clear;

    public enum Type
    {
        ParentVerify = 1,
        ParentCenterVerify = 2,
        WifiVerify = 3,
        KidVerify = 4,
        WelcomeRe = 5,
        WifiVerifyNoSound = 6,
    }

    public static bool IsVerifyShown => _open is not null;

    /// <summary>Opens the gate. It is cancelled at once when another is open or the host cannot show it.</summary>
    public static void Show(Type type, Action? onComplete, Action? onCancel = null, int showAdState = 1)
    {
        if (!IsVerifyShown && OpenProtocol.Invoke("business/showVerify", new { kind = type, place = "0", showAdState }).Success)
            _open = (onComplete, onCancel);
        else
            onCancel?.Invoke();
    }

    /// <summary>The entry point of the host message "VERIFY_CALLBACK".</summary>
    public static void VerifyCallbackNative(string? text) => VerifyCallback(text == "1");

    public static void VerifyCallback(bool passed)
    {
        // Closed first, so that the action may open the next gate.
        var action = passed ? _open?.OnComplete : _open?.OnCancel;
        Clear();
        action?.Invoke();
    }

    /// <summary>Forgets the open gate without running either action.</summary>
    public static void Clear() => _open = null;
}
