using System.Text.RegularExpressions;

namespace Lumwick.Platform;

/// <summary>
/// Which bytes of the platform's own uniform blocks a program reads. A driver reports a whole std140 block as read once it is
/// declared, and every shader declares these, so a draw's stamp compares only the members that its source names beyond their
/// declaration: a still shadow caster does not depend on the time.
/// </summary>
internal static partial class BlockReads
{
    private static readonly Dictionary<string, BlockMember[]> Layouts = new()
    {
        [CameraProperties.BlockName] = CameraProperties.Layout,
        [GlobalProperties.BlockName] = GlobalProperties.Layout,
    };

    /// <summary>
    /// The members of a block that any stage names more than once; null for a block of no known layout, or one that a stage
    /// declares without naming every member, which may lay it out otherwise.
    /// </summary>
    public static BlockMember[]? Of(string block, IReadOnlyList<string> stages)
    {
        if (stages.Count == 0 || !Layouts.TryGetValue(block, out var layout))
        {
            return null;
        }

        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var read = new HashSet<BlockMember>();
        foreach (var stage in stages)
        {
            counts.Clear();
            foreach (Match word in Word().Matches(stage))
            {
                counts[word.Value] = counts.GetValueOrDefault(word.Value) + 1;
            }

            foreach (var member in layout)
            {
                var uses = counts.GetValueOrDefault(member.Name);
                if (uses == 0)
                {
                    return null;
                }

                if (uses > 1)
                {
                    read.Add(member);
                }
            }
        }

        return [.. layout.Where(read.Contains)];
    }

    [GeneratedRegex("[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Word();
}

/// <summary>One member of a uniform block: its name and where its bytes lie in the block.</summary>
internal readonly record struct BlockMember(string Name, int Offset, int Size);
