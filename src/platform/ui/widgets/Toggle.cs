namespace Lumwick.Platform.UI;

/// <summary>A button that switches between on and off.</summary>
public class Toggle : Button
{
    [Authored]
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
                return;

            SetWithoutNotify(value);
            ValueChanged.Raise(value);
        }
    }

    /// <summary>The graphic that is shown only while the toggle is on.</summary>
    [Authored]
    public Graphic? Checkmark { get; set => Change(ref field, value); }

    public void SetWithoutNotify(bool isOn) => Change(ref _isOn, isOn);

    public override void Click()
    {
        IsOn = !IsOn;
        base.Click();
    }

    protected override void OnEnabled() => OnSettingChanged();

    protected override void OnSettingChanged()
    {
        base.OnSettingChanged();
        Checkmark.IfAlive()?.Enabled = _isOn;
    }
}
