using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Fills the text on its node from <see cref="LocalizationManager"/> when it starts.</summary>
public class LocalizationLabel : SceneBehaviour
{
    [Authored]
    public string Key { get; private set; } = "";

    protected override void OnStart()
    {
        var label = GetComponent<Text>() ?? throw new InvalidOperationException($"{Node.Path} has no text to localize.");
        label.Content = LocalizationManager.GetText(Key);
    }
}
