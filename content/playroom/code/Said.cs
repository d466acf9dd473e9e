using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>Gives the text of its node its Chinese words on a Chinese device; the English ones are the text's own.</summary>
public sealed class Said : SceneBehaviour
{
    [Authored] private string _chinese = "";

    protected override void OnStart()
    {
        if (Words.InChinese && _chinese.Length > 0 && Node.GetComponent<Text>() is { } text)
            text.Content = _chinese;
    }
}
