using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>The controls of one category under its title.</summary>
public sealed class CategorySection : SceneBehaviour
{
    [Authored]
    public Text Header { get; private set; } = null!;

    [Authored]
    public RectTransform Container { get; private set; } = null!;

    /// <summary>Selects the whole category; shown in selection mode only.</summary>
    [Authored]
    public Toggle Selection { get; private set; } = null!;

    internal List<OptionControl> Controls { get; } = [];
}
