namespace Lumwick.Platform.UI;

/// <summary>A behaviour that works with a rectangle. It turns its node's transform into one.</summary>
public abstract class UIBehaviour : SceneBehaviour
{
    public RectTransform RectTransform => Transform as RectTransform ?? Node.AddComponent<RectTransform>();

    protected override void OnCreated() => Node.GetOrAddComponent<RectTransform>();

    /// <summary>Stores a setting and, when it differs from the old one, calls <see cref="OnSettingChanged"/>.</summary>
    protected void Change<T>(ref T setting, T value)
    {
        if (EqualityComparer<T>.Default.Equals(setting, value))
            return;

        setting = value;
        OnSettingChanged();
    }

    protected virtual void OnSettingChanged()
    {
    }
}
