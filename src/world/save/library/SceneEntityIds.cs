using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Numbers the entities of a scene. Saves are keyed by these ids, so each comes from the scene's path and the names of the nodes
/// above the entity, and from nothing that changes when other entities come, go or move.
/// </summary>
internal static class SceneEntityIds
{
    public static void Assign(AuthoredDocument scene)
    {
        var taken = new HashSet<uint>();

        // An entity that nothing is saved for comes last, and takes whichever id is free.
        foreach (var entity in scene.Objects.OfType<SWEntity>().OrderByDescending(NeedsStableId))
        {
            var place = $"{scene.File.Path}#{PathOf(entity.Transform)}";
            var id = entity.InstanceId != 0 ? entity.InstanceId : IdOf(place);
            for (var twin = 1; !taken.Add(id); twin++)
            {
                if (NeedsStableId(entity))
                    throw scene.ErrorAt(entity, "Another entity has the same id. Rename this one, or set its \"instanceId\".");

                id = IdOf($"{place}#{twin}");
            }

            entity.PlaceInScene(id);
        }
    }

    private static bool NeedsStableId(SWEntity entity) => entity.InstanceId != 0 || entity.IsPersistenceOn();

    private static string PathOf(Transform node) => node.Parent is { } parent ? $"{PathOf(parent)}/{node.Node.Name}"
        : node.Node.Name;

    /// <summary>Never 0, which means no id.</summary>
    private static uint IdOf(string place) =>
        Math.Max(1, BinaryPrimitives.ReadUInt32LittleEndian(SHA256.HashData(Encoding.UTF8.GetBytes(place))));
}
