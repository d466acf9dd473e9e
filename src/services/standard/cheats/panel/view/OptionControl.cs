/*
 * Builds the widgets for one option, chosen by the option's class, and keeps them in step with its
 * value. User input goes through the option's setter, Step or Enter, while _refresh, run in each
 * late frame, brings values changed elsewhere back to the widgets. A button has no value and so no
 * refresh. The selection box is made here, but the tab that owns the control shows it and handles
 * its ticks.
 */
using System.Globalization;
using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>Shows one option and follows its value. In selection mode it also has a box by which it is pinned.</summary>
internal sealed class OptionControl : SceneBehaviour
{
    private const float NumberWidth = 100;
    private const float TextWidth = 220;

    private Action? _refresh;

    public OptionDefinition Option { get; private set; } = null!;

    public Toggle Selection { get; private set; } = null!;

    public static OptionControl Create(OptionDefinition option, Transform parent)
    {
        var node = Widgets.Box(option.Name, parent, Widgets.Surface);
        node.Arrange<RowLayout>(Widgets.Gap, Alignment.MiddleLeft);

        var control = node.AddComponent<OptionControl>();
        control.Option = option;
        control.Selection = Widgets.Checkbox(nameof(Selection), node.Transform, Color.Yellow);
        control.Selection.Node.SetActive(false);
        control.Build();
        return control;
    }

    protected override void OnLateFrame() => _refresh?.Invoke();

    private void Build()
    {
        if (Option is ButtonOption button)
        {
            Widgets.Button(Transform, button.Name, button.Invoke);
            return;
        }

        Widgets.Label(Transform, Option.Name);
        // SelectOption is itself a ValueOption<string?>, so its case must stand before the text
        // field's.
        _refresh = Option switch
        {
            SelectOption choice => AddChoice(choice),
            NumberOption number => AddNumber(number),
            ValueOption<bool> flag => AddSwitch(flag),
            ValueOption<string?> text => AddField(text, TextWidth, value => value ?? "", typed => text.Value = typed),
            _ => throw new NotSupportedException($"The panel has no control for the option {Option.Name}."),
        };
    }

    private Action AddSwitch(ValueOption<bool> option)
    {
        var toggle = Widgets.Checkbox("Switch", Transform, Widgets.Accent);
        toggle.ValueChanged += on => option.Value = on;
        // Set silently, so that showing the value does not write it back.
        return () => toggle.SetWithoutNotify(option.Value);
    }

    private Action AddChoice(SelectOption option)
    {
        Widgets.Button(Transform, "<", () => option.Step(forward: false));
        var label = Widgets.Label(Transform, "");
        Widgets.Button(Transform, ">", () => option.Step(forward: true));
        // Only the label is translated; the option keeps the raw text by which its choices are
        // found.
        return () => label.Content = PanelWords.Shown(option.Value ?? "");
    }

    private Action AddNumber(NumberOption option)
    {
        // Enter applies the limits: at 10 in a range of 0 to 10, "+" with a step of 1 asks for 11,
        // gets 10, and nothing is written.
        Widgets.Button(Transform, "-", () => option.Enter(option.Value - option.Step));
        var refresh = AddField(option, NumberWidth, Format, typed =>
        {
            // Text that is no finite number is dropped, and the field then shows the option's
            // value again.
            if (double.TryParse(typed, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
                option.Enter(value);
        });
        Widgets.Button(Transform, "+", () => option.Enter(option.Value + option.Step));
        return refresh;

        // Seven digits hide the noise of a float widened to double: 0.1f shows as 0.1, not
        // 0.10000000149.
        string Format(double value) => value.ToString(option.IsInteger ? "F0" : "G7", CultureInfo.InvariantCulture);
    }

    private Action AddField<T>(ValueOption<T> option, float width, Func<T, string> format, Action<string> accept)
    {
        var field = Widgets.TextField(Transform, width);
        var shown = option.Value;
        field.Text = format(shown);
        field.EditingEnded += typed =>
        {
            // Compared as text, so that leaving a field untouched writes nothing. Otherwise
            // 1.2345678 would be replaced by its displayed form, 1.234568.
            if (typed != format(shown))
                accept(typed);

            // Shows what was really stored, which may have been limited or rounded.
            Show();
        };
        return () =>
        {
            // Text being typed is not overwritten, and an unchanged value is not formatted again
            // in each frame.
            if (!field.IsEditing && !EqualityComparer<T>.Default.Equals(option.Value, shown))
                Show();
        };

        void Show() => field.Text = format(shown = option.Value);
    }
}
