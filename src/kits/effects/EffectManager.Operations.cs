/*
 * Acts in bulk on the effects below an ancestor, choosing them either by the address stored on
 * each EffectIdentity or by the node name of the EffectHolder above them. The public methods
 * mostly just pick an action and hand it to ForIdentities, ForHolderIdentities or ForHolders,
 * which find the targets and run it on each. Only the show, play, preload and new-copy operations
 * for holders can load a template, through PreloadHolder; the others touch just what already
 * exists. Passing no ancestor searches the whole active scene and logs a warning.
 */
namespace Lumwick.Orvu.Kits;

public static partial class EffectManager
{
    /// <summary>
    /// A blank address is refused with a logged error here and in HideIdentities, whereas the play,
    /// stop and destroy counterparts take it to mean every effect below the ancestor.
    /// </summary>
    public static void ShowIdentities(string? address, Transform? ancestor)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Logger.Error(InvalidAddress);
            return;
        }

        ForIdentities(address, ancestor, static identity => identity.Node.SetActive(true));
    }

    public static void HideIdentities(string? address, Transform? ancestor)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Logger.Error(InvalidAddress);
            return;
        }

        ForIdentities(address, ancestor, static identity => identity.Node.SetActive(false));
    }

    /// <summary>Plays the effects of that address below the ancestor; a blank address plays them all.</summary>
    public static void PlayIdentities(string? address, Transform? ancestor) => ForIdentities(address, ancestor, PlayEffect);

    /// <summary>
    /// Ends emission only: the nodes stay active and particles already out are not cleared, because
    /// StopEffect passes StopEmitting.
    /// </summary>
    public static void StopIdentities(string? address, Transform? ancestor) => ForIdentities(address, ancestor, StopEffect);

    public static void StopIdentitiesForParticle(string? address, Transform? ancestor, bool withChildren,
        ParticleStopBehavior stopBehavior) =>
        ForIdentities(address, ancestor, identity => StopEffectForParticle(identity, withChildren, stopBehavior));

    /// <summary>
    /// A blank address destroys every effect below the ancestor, and with no ancestor either, every
    /// one in the active scene.
    /// </summary>
    public static void DestoryIdentities(string? address, Transform? ancestor) =>
        ForIdentities(address, ancestor, static identity => identity.Node.Destroy());

    /// <summary>
    /// Destroys the effects but keeps the holders, so a later show or play can make a new copy for
    /// a holder without autoLoad.
    /// </summary>
    public static void DestoryHolders(string? holderName, Transform? ancestor) =>
        ForHolderIdentities(holderName, ancestor, static identity => identity.Node.Destroy());

    public static void ShowHolders(string? holderName, Transform? ancestor) => DoShowHolders(holderName, ancestor, false);

    /// <summary>
    /// The layer flag matters only for a copy made by this call; effects that already exist keep
    /// their layer.
    /// </summary>
    public static void ShowHolders(string? holderName, Transform? ancestor, bool isSyncLayer) =>
        DoShowHolders(holderName, ancestor, isSyncLayer);

    public static void PlayHolders(string? holderName, Transform? ancestor) => DoPlayHolders(holderName, ancestor, false);

    public static void PlayHolders(string? holderName, Transform? ancestor, bool isSyncLayer) =>
        DoPlayHolders(holderName, ancestor, isSyncLayer);

    /// <summary>
    /// Shows the effects of the matching holders; a holder that has none yet, and loads none itself, makes one.
    /// </summary>
    public static void DoShowHolders(string? holderName, Transform? ancestor, bool isSyncLayer) =>
        ForHolders(holderName, ancestor, isSyncLayer, static identity => identity.Node.SetActive(true));

    /// <summary>
    /// A copy made here comes hidden from PreloadHolder, and PlayEffect activates its node before
    /// starting the particle systems.
    /// </summary>
    public static void DoPlayHolders(string? holderName, Transform? ancestor, bool isSyncLayer) =>
        ForHolders(holderName, ancestor, isSyncLayer, PlayEffect);

    public static void HideHolders(string? holderName, Transform? ancestor) =>
        ForHolderIdentities(holderName, ancestor, static identity => identity.Node.SetActive(false));

    public static void StopHolders(string? holderName, Transform? ancestor) =>
        ForHolderIdentities(holderName, ancestor, StopEffect);

    public static void StopHoldersForParticle(string? holderName, Transform? ancestor, bool withChildren,
        ParticleStopBehavior stopBehavior) =>
        ForHolderIdentities(holderName, ancestor, identity => StopEffectForParticle(identity, withChildren, stopBehavior));

    public static void NewIdentityFromHolder(string? holderName, Transform? ancestor) =>
        DoNewIdentityFromHolder(holderName, ancestor, false);

    public static void NewIdentityFromHolder(string? holderName, Transform? ancestor, bool isSyncLayer) =>
        DoNewIdentityFromHolder(holderName, ancestor, isSyncLayer);

    /// <summary>Adds one more shown copy of each matching holder's effect.</summary>
    public static void DoNewIdentityFromHolder(string? holderName, Transform? ancestor, bool isSyncLayer)
    {
        // Existing copies are not looked at, so three calls leave three more copies under each
        // matching holder. A holder whose load fails is skipped.
        foreach (var holder in GetHolders(ancestor))
        {
            if (Matches(holderName, holder))
                PreloadHolder(holder, isSyncLayer)?.Node.SetActive(true);
        }
    }

    public static void PreloadHolders(string? holderName, Transform? ancestor) => DoPreloadHolders(holderName, ancestor, false);

    public static void PreloadHolders(string? holderName, Transform? ancestor, bool isSyncLayer) =>
        DoPreloadHolders(holderName, ancestor, isSyncLayer);

    /// <summary>Makes a hidden copy of the effect of each matching holder that has none yet.</summary>
    public static void DoPreloadHolders(string? holderName, Transform? ancestor, bool isSyncLayer)
    {
        foreach (var holder in GetHolders(ancestor))
        {
            // Hidden effects must count here, since PreloadHolder leaves its copy hidden;
            // otherwise every repeated call would add another.
            if (Matches(holderName, holder) && holder.Node.GetComponentBelow<EffectIdentity>(includeInactive: true) is null)
                PreloadHolder(holder, isSyncLayer);
        }
    }

    /// <summary>The shown identities of the first matching holder.</summary>
    public static EffectIdentity[] GetIdentities(string? holderName, Transform? ancestor) =>
        DoGetIdentitiesInactive(holderName, ancestor, false);

    /// <summary>The identities of the first matching holder, hidden ones too.</summary>
    public static EffectIdentity[] GetIdentitiesInactive(string? holderName, Transform? ancestor) =>
        DoGetIdentitiesInactive(holderName, ancestor, true);

    public static EffectIdentity[] DoGetIdentitiesInactive(string? holderName, Transform? ancestor, bool includeInactive)
    {
        foreach (var holder in GetHolders(ancestor))
        {
            // The search ends at the first match even if that holder has no effects, so the result
            // can be empty while a later holder of the same name has some.
            if (Matches(holderName, holder))
                return [.. holder.Node.GetComponentsBelow<EffectIdentity>(includeInactive: includeInactive)];
        }

        return [];
    }

    /// <summary>A hidden copy of the holder's effect under the holder, at the holder's placement.</summary>
    public static EffectIdentity? PreloadHolder(EffectHolder? holder, bool isSyncLayer)
    {
        if (holder is null || LoadIdentity(holder.Address, holder.Transform, isSyncLayer) is not { } instance ||
            instance.GetComponent<EffectIdentity>() is not { } identity)
        {
            return null;
        }

        // With a blank or unknown position key the copy keeps the template's own placement.
        identity.GetTransformInfo(holder.positionKey)?.ApplyTo(identity.Transform);
        // LoadIdentity keeps the template's active state, so the copy is hidden explicitly;
        // callers that want it visible activate it afterwards.
        identity.Node.SetActive(false);
        return identity;
    }

    private static void ForIdentities(string? address, Transform? ancestor, Action<EffectIdentity> act)
    {
        // The address is compared exactly with the field on the identity, which loading does not
        // fill in, so the template itself has to carry it.
        var everyone = string.IsNullOrWhiteSpace(address);
        foreach (var identity in GetIdentities(ancestor))
        {
            if (everyone || identity.address == address)
                act(identity);
        }
    }

    private static void ForHolderIdentities(string? holderName, Transform? ancestor, Action<EffectIdentity> act)
    {
        foreach (var holder in GetHolders(ancestor))
        {
            if (!Matches(holderName, holder))
                continue;

            foreach (var identity in holder.Node.GetComponentsBelow<EffectIdentity>(includeInactive: true))
                act(identity);
        }
    }

    /// <summary>
    /// Acts on the identities of each matching holder, or on the one it makes when it has none and loads none itself.
    /// </summary>
    private static void ForHolders(string? holderName, Transform? ancestor, bool isSyncLayer, Action<EffectIdentity> act)
    {
        foreach (var holder in GetHolders(ancestor))
        {
            if (!Matches(holderName, holder))
                continue;

            // Hidden effects are included so that showing after hiding reuses the same copy
            // instead of loading a second one.
            var identities = holder.Node.GetComponentsBelow<EffectIdentity>(includeInactive: true);
            // An autoLoad holder without effects is left alone, as its own load would add a second
            // copy. With delayTime 2, a show one second after its start does nothing, and the
            // holder's own load follows a second later.
            if (identities.Count > 0)
                identities.ForEach(act);
            else if (!holder.autoLoad && PreloadHolder(holder, isSyncLayer) is { } made)
                act(made);
        }
    }

    /// <summary>
    /// A blank name matches every holder; otherwise the comparison is exact and case-sensitive.
    /// EffectHolder passes its own name and transform, so same-named holders nested under it
    /// respond as well.
    /// </summary>
    private static bool Matches(string? holderName, EffectHolder holder) =>
        string.IsNullOrWhiteSpace(holderName) || holder.Node.Name == holderName;
}
