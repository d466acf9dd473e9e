using Lumwick.Platform.UI;

namespace JQV.Impl.Logging;

/// <summary>A column of labels, the newest on top. Once it is full, the oldest label is used again.</summary>
public sealed class LogPrinterScript : SceneBehaviour
{
    public int maxLines = 5;

    private readonly List<ContentLabel> _labels = [];

    [Authored] private RectTransform _container = null!;
    [Authored] private ContentLabel _labelTemplate = null!;

    private int Capacity => Math.Max(maxLines, 1);

    public void Append(string content)
    {
        KeepNewest(Capacity);
        var label = _labels.Count == Capacity ? TakeOldest() : _labelTemplate.Instantiate(_container);
        _labels.Insert(0, label);
        label.Transform.SiblingIndex = 0;
        label.Node.SetActive(true);
        label.SetText(content);
    }

    /// <summary>Of more texts than there are lines, the first ones are shown.</summary>
    public void BatchAppend(IEnumerable<string> contents)
    {
        foreach (var content in contents.Take(Capacity))
            Append(content);
    }

    public void Clear() => KeepNewest(0);

    private ContentLabel TakeOldest()
    {
        var label = _labels[^1];
        _labels.RemoveAt(_labels.Count - 1);
        return label;
    }

    private void KeepNewest(int count)
    {
        while (_labels.Count > count)
            TakeOldest().Node.Destroy();
    }
}

/// <summary>One line of the list.</summary>
public sealed class ContentLabel : SceneBehaviour
{
    [Authored] private Text _label = null!;

    public void SetText(string text) => _label.Content = text;
}
