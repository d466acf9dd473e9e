/*
 * Passes authored text to the logger as information, together with the entity it runs on; a null
 * text becomes an empty message.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Writes a line to the world's log.</summary>
[UnionMember<IEntityActionConf>(6)]
public class PrintInfoActionConf : IEntityActionConf
{
    [Slot(0)] public string? info;
}

/// <inheritdoc/>
public sealed class PrintInfoActionPU : EntityActionProcessUnitBase<PrintInfoActionConf>
{
    public override void Process(SWEntity entity, PrintInfoActionConf data) =>
        SimWorldMan.Logger.Info(entity, message: data.info ?? "");
}
