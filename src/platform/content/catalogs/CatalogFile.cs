/*
 * Converts a catalog to and from JSON, with Keys giving both directions the same property names.
 * Write streams the locations in the catalog's order, and ReadCatalog rebuilds them in one pass,
 * resolving each dependency address against the locations already read. The app id is stored once
 * for the whole catalog and given to each location on reading.
 */
using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>The JSON form of a catalog. A location names its dependencies by address, and they stand before it.</summary>
public static class CatalogFile
{
    private const int FormatVersion = 1;

    /// <exception cref="InvalidDataException">The file holds no whole catalog.</exception>
    public static ContentCatalog Read(string path)
    {
        // Outside the try, so a missing or locked file raises its own I/O exception rather than
        // InvalidDataException.
        var bytes = File.ReadAllBytes(path);
        try
        {
            return ReadCatalog(JsonElement.Parse(bytes));
        }
        catch (Exception failure)
        {
            throw new InvalidDataException($"{path} is no catalog: {failure.Message}", failure);
        }
    }

    public static byte[] Write(ContentCatalog catalog)
    {
        var bytes = new MemoryStream();
        // The writer buffers, so it must be disposed before the bytes are taken; otherwise the end
        // of the JSON would be missing.
        using (var json = new Utf8JsonWriter(bytes))
        {
            json.WriteStartObject();
            json.WriteNumber(Keys.Format, FormatVersion);
            json.WriteString(Keys.Id, catalog.Id);
            json.WriteString(Keys.AppId, catalog.AppId);
            WriteTexts(json, Keys.Languages, catalog.Languages);
            json.WriteStartArray(Keys.Locations);
            // The catalog lists bundle addresses first, which puts bundles before the assets that
            // depend on them, as ReadCatalog needs.
            foreach (var location in catalog.Locations.Values.SelectMany(named => named))
                WriteLocation(json, location);

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return bytes.ToArray();
    }

    private static ContentCatalog ReadCatalog(JsonElement json)
    {
        // On a mismatch the pattern also binds the number for the message; Read wraps this
        // exception in InvalidDataException.
        if (json.GetProperty(Keys.Format).GetInt32() is not FormatVersion and var format)
            throw new NotSupportedException($"Its format is {format}, not {FormatVersion}.");

        var appId = Text(json.GetProperty(Keys.AppId));
        var locations = new List<ResourceLocation>();
        var byAddress = new Dictionary<string, ResourceLocation>();
        foreach (var item in json.GetProperty(Keys.Locations).EnumerateArray())
        {
            var address = Text(item.GetProperty(Keys.Address));
            var provider = Enum.Parse<ResourceProvider>(Text(item.GetProperty(Keys.Provider)));
            // The initializer runs before the entry is stored, so a dependency on an address not
            // yet read, its own included, raises KeyNotFoundException. When two items share an
            // address, the list keeps both, but later dependencies resolve to the second.
            locations.Add(byAddress[address] = new(address, Text(item.GetProperty(Keys.InternalId)), provider)
            {
                AppId = appId,
                ResourceTypes = Texts(item, Keys.Types),
                Dependencies = [.. Texts(item, Keys.Dependencies).Select(dependency => byAddress[dependency])],
            });
        }

        return new(Text(json.GetProperty(Keys.Id)), appId, Texts(json, Keys.Languages), locations);
    }

    private static string Text(JsonElement json) => json.GetString() ?? throw new FormatException("A text is missing.");

    private static string[] Texts(JsonElement json, string key) => [.. json.GetProperty(key).EnumerateArray().Select(Text)];

    private static void WriteLocation(Utf8JsonWriter json, ResourceLocation location)
    {
        json.WriteStartObject();
        json.WriteString(Keys.Address, location.Name);
        json.WriteString(Keys.InternalId, location.InternalId);
        // Stored by name and parsed back by name, so renaming a ResourceProvider member makes
        // existing catalogs that use it unreadable.
        json.WriteString(Keys.Provider, location.Provider.ToString());
        WriteTexts(json, Keys.Types, location.ResourceTypes);
        WriteTexts(json, Keys.Dependencies, location.Dependencies.Select(dependency => dependency.Name));
        json.WriteEndObject();
    }

    private static void WriteTexts(Utf8JsonWriter json, string key, IEnumerable<string> texts)
    {
        json.WriteStartArray(key);
        foreach (var text in texts)
            json.WriteStringValue(text);

        json.WriteEndArray();
    }

    private static class Keys
    {
        public const string Format = "format";
        public const string Id = "id";
        public const string AppId = "appId";
        public const string Languages = "languages";
        public const string Locations = "locations";
        public const string Address = "address";
        public const string InternalId = "internalId";
        public const string Provider = "provider";
        public const string Types = "types";
        public const string Dependencies = "dependencies";
    }
}
