/*
 * Writes extension methods for SceneNode from rows of name, forwarder, event, callback form and
 * removability. Operations yields a Handle method for each row, which reaches the forwarder
 * through Attach, and an UnHandle method through Find where the last cell is "yes".
 */
namespace Orvu.Generators.Scripting;

/// <summary>The text of the node operations that add a callback to a forwarder and remove it.</summary>
internal static class SubscriptionTemplates
{
    public static string Write(IEnumerable<string[]> rows) => $$"""
        public static partial class SceneNodeExtensions
        {
        {{string.Join("\n\n", rows.SelectMany(row => Operations(row[0], row[1], row[2], row[3] == "plain", row[4] == "yes")))}}
        }
        """;

    private static IEnumerable<string> Operations(string name, string forwarder, string eventName, bool plain, bool removable)
    {
        // Any word but "plain" gives a callback with an argument. Both methods share these
        // parameters, so what was added can be passed for removal.
        var parameters = $"this SceneNode? node, {(plain ? "Action" : "Action<object?>")}? callback";
        yield return $"""
                /// <summary>Adds a callback to <see cref="{forwarder}.{eventName}"/>.</summary>
                public static void Handle{name}({parameters}) => Attach<{forwarder}>(node)?.{eventName}.AddListener(callback);
            """;

        if (removable)
        {
            yield return $"""
                    /// <summary>
                    /// Removes the first registration of a callback from <see cref="{forwarder}.{eventName}"/>.
                    /// </summary>
                    public static void UnHandle{name}({parameters}) =>
                        Find<{forwarder}>(node)?.{eventName}.RemoveListener(callback);
                """;
        }
    }
}
