/*
 * Saves an asset as one JSON object: its type name under $type, then its authored fields, each
 * passed to a recursive value writer.
 */
using System.Text.Json;

namespace Tarnel.Tests;

/// <summary>Writes an asset's own authored fields as an asset file, as an author saves one that code has made.</summary>
internal static class AssetFiles
{
    public static void Write(EngineObject asset, string path)
    {
        // Disposal runs in reverse order, so the JSON writer flushes into the stream before the
        // stream closes.
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteString("$type", TypeIndex.NameOf(asset.GetType()));
        // A field is kept when the asset's exact runtime type declares it, so inherited fields are
        // left out.
        foreach (var field in AuthoredFields.Of(asset.GetType()).All.Where(field => field.Info.DeclaringType == asset.GetType()))
        {
            json.WritePropertyName(field.Key);
            WriteValue(json, field.Info.GetValue(asset));
        }

        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case int number:
                json.WriteNumberValue(number);
                break;
            case float number:
                json.WriteNumberValue(number);
                break;
            case Vector3 vector:
                json.WriteStartArray();
                json.WriteNumberValue(vector.x);
                json.WriteNumberValue(vector.y);
                json.WriteNumberValue(vector.z);
                json.WriteEndArray();
                break;
            // Elements go back through this method, so an array of two vectors becomes two nested
            // arrays of three numbers.
            case Array items:
                json.WriteStartArray();
                foreach (var item in items)
                    WriteValue(json, item);

                json.WriteEndArray();
                break;
            // Null also lands here, and the exception leaves the file already created but
            // incomplete.
            default:
                throw new NotSupportedException($"{value?.GetType().Name} is not written here.");
        }
    }
}
