using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Stores whether a reference to an engine object is set, and leaves the object itself to the serialize context. Without a
/// context, as in a save file, it stores nothing.
/// </summary>
internal sealed class EngineObjectFormatter(Type type) : RecordFormatter
{
    internal override void Write(ref RecordWriter writer, object? value)
    {
        if (writer.Options.ServiceProvider is not SerializeServiceProvider
            {
                Context: { } context,
                PropName: [_, ..] name
            } provider)
        {
            return;
        }

        context.SetObjectRefMapping(name, provider.ObjectRefIndex++, (EngineObject?)value);
        writer.WriteUnmanaged(value.IsAlive());
    }

    internal override object? Read(ref MemoryPackReader reader, object? existing)
    {
        if (reader.Options.ServiceProvider is not SerializeServiceProvider
            {
                Context: { } context,
                PropName: [_, ..] name
            } provider)
        {
            return existing;
        }

        var index = provider.ObjectRefIndex++;
        return reader.ReadUnmanaged<bool>() ? context.GetObjectRefMapping(type, name, index) : null;
    }
}
