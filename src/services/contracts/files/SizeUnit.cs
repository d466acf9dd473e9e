namespace JQV;

/// <summary>A unit's value is the power of two that it divides by.</summary>
public enum SizeUnit
{
    Bytes = 0,
    KiloBytes = 10,
    MegaBytes = 20,
    GigaBytes = 30,
    TeraBytes = 40,
}
