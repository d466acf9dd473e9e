namespace Lumwick.Orvu.SimWorld;

/// <summary>Gives scattered ids that repeat only after 2^32 draws. It starts from the clock, so that runs rarely meet.</summary>
public sealed class IdGenerator
{
    private const uint Scrambler = 0x0100002B;

    private uint _idBase = unchecked((uint)Time.Clock.GetUtcNow().UtcTicks);

    public uint GenerateId() => unchecked(_idBase++ * Scrambler);
}
