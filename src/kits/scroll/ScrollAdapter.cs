namespace Lumwick.Orvu.Kits;

/// <summary>Hands data functions to the scroll panel on its node. Data sources are shared assets: every panel that uses the same
/// one sees them.</summary>
public sealed class ScrollAdapter : SceneBehaviour
{
    public void SetScrollData(Func<int>? dataLengthFunc, Action<SceneNode, int>? setDataAction)
    {
        if (GetComponent<ScrollPanel>() is not { } panel)
        {
            EngineLog.Error("ERROR! ScrollAdapter对应游戏物体上没有ScrollPanel组件！！" + Node.Name);
            return;
        }

        if (panel.DataSource is not ScrollDataSource source)
        {
            throw new InvalidOperationException($"The scroll panel on {Node.Path} has no ScrollDataSource to take the data "
                + "functions.");
        }

        source.SetScrollData(dataLengthFunc, setDataAction);
    }
}
