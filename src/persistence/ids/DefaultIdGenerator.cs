using System.Globalization;

namespace Tidewrack;

/// <summary>Gives new records their first save id.</summary>
public interface IIdGenerator
{
    string GetId();
}

/// <summary>Makes ids of eight hexadecimal digits from a counter that starts at the clock.</summary>
public sealed class DefaultIdGenerator : IIdGenerator
{
    // Odd, so that no two values of the counter give the same id.
    private const uint Scrambler = 0x0100002B;

    private uint _counter;

    internal DefaultIdGenerator(uint counter) => _counter = counter;

    public static DefaultIdGenerator Default { get; } = new((uint)TimeProvider.System.GetUtcNow().UtcTicks);

    public string GetId() => (Interlocked.Increment(ref _counter) * Scrambler).ToString("x8", CultureInfo.InvariantCulture);
}
