namespace App.Main;

/// <summary>The host's short notice at the bottom of the screen.</summary>
internal static class Toast
{
    /// <summary>Shows the text even while another notice stands.</summary>
    public static void Force(string text) => Request.OpenProtocol("util/showToast", new { toastStr = text, isForce = true });
}
