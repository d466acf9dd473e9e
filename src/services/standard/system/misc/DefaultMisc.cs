/*
 * Hands the text to the host's toast route with isForce set, and ignores the answer.
 */
using Lumwick.Orvu.Product;

namespace JQV.Impl.Misc;

/// <summary>Shows toasts through the host.</summary>
public sealed class DefaultMisc : Sys.IMisc
{
    public void ShowToast(string toast) => OpenProtocol.Invoke("util/showToast", new { toastStr = toast, isForce = true });
}
