/*
 * Checks an entity's configured interactions against conditions on the entity and on the
 * interactor, then runs one or lists the names. Construction registers the entity's display with
 * InteractionsDisplayProcessor, which answers CheckVisibility, and disposal unregisters it.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Lists and carries out the interactions of its entity.</summary>
public class PossibleInteractionsController : EntityControllerBase
{
    private readonly PossibleInteractionsGroupConf _conf;

    public PossibleInteractionsController(SWEntity entity)
        : base(entity)
    {
        // The pattern fails for a missing section and also for a section whose display is null, so
        // both throw.
        if (entity.GetSection<PossibleInteractionsGroupConf>() is not { display: { } display } conf)
        {
            throw new NullReferenceException(
                $"cannot found {nameof(PossibleInteractionsGroupConf)} in entity:{entity.InstanceId}");
        }

        _conf = conf;
        InteractionsDisplayProcessor.Instance.Register(entity, display);
    }

    /// <summary>Runs the first interaction of that name, if its conditions hold.</summary>
    public void ActivateAction(SWEntity interactor, string actionName)
    {
        // Only the first match counts: if its conditions fail, a later interaction of the same
        // name is not tried. A missing condition passes, since null is not false.
        if (_conf.interactions?.FirstOrDefault(offered => offered?.name == actionName) is not { } interaction)
            SimWorldMan.Logger.Info(_ent, $"无法找到名为{actionName}的interaction, entity:{_ent}");
        else if (interaction.selfCondition?.Check(_ent) == false)
            SimWorldMan.Logger.Info(_ent, $"无法执行交互，自身条件判定不满足, entity:{_ent}");
        else if (interaction.interactorCondition?.Check(interactor) == false)
            SimWorldMan.Logger.Info(_ent, $"无法执行交互，交互者条件判定不满足, entity:{_ent}");
        else
            EntityActionProcessor.Instance.Process(_ent, interaction.actions);
    }

    /// <summary>Writes the names of the interactions whose conditions hold. The array must have room for all.</summary>
    /// <returns>How many were written.</returns>
    public int GetPossibleInteractions(SWEntity interactor, string?[] interactionNames)
    {
        var count = 0;
        foreach (var interaction in _conf.interactions ?? [])
        {
            if (interaction is not null
                && interaction.selfCondition?.Check(_ent) != false
                && interaction.interactorCondition?.Check(interactor) != false)
            {
                // Names are packed from index 0: if the second of three fails, indexes 0 and 1 are
                // filled and 2 is returned. Later elements keep their old content.
                interactionNames[count++] = interaction.name;
            }
        }

        return count;
    }

    public bool CheckVisibility() => InteractionsDisplayProcessor.Instance.CheckVisibility(_ent);

    /// <summary>
    /// The processor may already be gone at disposal, and then nothing is unregistered. The
    /// display's type picks the unit, so it must still be the type registered.
    /// </summary>
    protected override void OnDispose() => InteractionsDisplayProcessor.InstanceMaybe?.Unregister(_ent, _conf.display);
}
