/*
 * Keeps one list entry per property name, which the base class fills after encoding a property and
 * searches when decoding it.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>A context that keeps the bytes inside its owner.</summary>
public sealed class SelfSerializeContext : SerializeContextBase
{
    public List<SerializedData> serializedData = [];

    /// <summary>
    /// For an unknown name, Find gives a default struct whose data is null, so the result is empty
    /// and the base class keeps the member's present value.
    /// </summary>
    public override byte[] GetSerializedData(string propName) => serializedData.Find(entry => entry.propName == propName).data
        ?? [];

    public override void SetSerializedData(string propName, byte[] bytes)
    {
        var entry = new SerializedData { propName = propName, data = bytes };
        // Replaces in place, because a second entry of the same name would never be found: the
        // lookup stops at the first.
        if (serializedData.FindIndex(stored => stored.propName == propName) is >= 0 and var place)
            serializedData[place] = entry;
        else
            serializedData.Add(entry);
    }

    /// <summary>The bytes of one property.</summary>
    public struct SerializedData
    {
        public string? propName;
        public byte[]? data;
    }
}
