/*
 * Mirrors a list of options as controls grouped by category, and edits the list of pinned options.
 * Create replays the options already listed and then follows OptionsUpdated, which adds or removes
 * one control at a time. In selection mode each control and each section has a box; ticks go from
 * the boxes to the pinned list through UpdatePinnedOptions, and back through ShowSelection. Code
 * that sets a box uses SetWithoutNotify, so that only a user's tick changes what is pinned.
 */
using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>A tab of options, in one section for each category. Its selection mode pins and unpins whole categories.</summary>
public sealed class CheatPanelCheatTabController : SceneBehaviour
{
    private const string TemplatePath = "CheatPanel/UI/Templates/Cheats";

    private readonly Dictionary<string, CategorySection> _sections = [];

    [Authored] private CategorySection _sectionTemplate = null!;
    [Authored] private RectTransform _sectionContainer = null!;
    [Authored] private Toggle _pinButton = null!;
    [Authored] private SceneNode _pinPrompt = null!;

    private CustomOptionsService? _options;
    private CustomOptionsService _pinned = null!;
    private bool _selectionMode;

    public bool IsEmpty => _sections.Count == 0;

    /// <summary>Makes a tab that follows <paramref name="options"/> for as long as it lives.</summary>
    public static CheatPanelCheatTabController Create(CustomOptionsService options, CustomOptionsService pinned, Transform parent)
    {
        var tab = Templates.Place<CheatPanelCheatTabController>(TemplatePath, parent);
        (tab._options, tab._pinned) = (options, pinned);
        tab._pinButton.ValueChanged += tab.SetSelectionModeEnabled;
        options.OptionsUpdated += tab.OnOptionsUpdated;
        foreach (var option in options.Options)
            tab.AddOption(option);

        return tab;
    }

    /// <summary>
    /// Reached from the pin button and from OnDisabled, so it also sets the button, silently, to
    /// match the mode.
    /// </summary>
    public void SetSelectionModeEnabled(bool on)
    {
        if (on == _selectionMode)
            return;

        _selectionMode = on;
        _pinButton.SetWithoutNotify(on);
        _pinPrompt.SetActive(on);
        foreach (var section in _sections.Values)
            ShowSelection(section);
    }

    /// <summary>
    /// Hiding the tab ends selection mode, so it reopens with its boxes hidden.
    /// </summary>
    protected override void OnDisabled() => SetSelectionModeEnabled(false);

    /// <summary>
    /// The list can outlive this view, and would otherwise go on calling a destroyed tab.
    /// </summary>
    protected override void OnDestroyed() => _options?.OptionsUpdated -= OnOptionsUpdated;

    private static void UpdateCategorySelection(CategorySection section) =>
        section.Selection.SetWithoutNotify(section.Controls.TrueForAll(control => control.Selection.IsOn));

    private void OnOptionsUpdated(OptionDefinition option, bool added)
    {
        if (added)
            AddOption(option);
        else
            RemoveOption(option);
    }

    private void AddOption(OptionDefinition option)
    {
        if (!_sections.TryGetValue(option.Category, out var section))
            _sections[option.Category] = section = CreateSection(option.Category);

        var control = OptionControl.Create(option, section.Container);
        // Pinning goes by category. With two of three boxes on, the section's box is off and all
        // three options are unpinned; the third tick turns it on and pins them all. The section's
        // box must be updated first, because UpdatePinnedOptions reads it.
        control.Selection.ValueChanged += _ =>
        {
            UpdateCategorySelection(section);
            UpdatePinnedOptions(section);
        };
        section.Controls.Add(control);
        // Brings the new control in line with the current mode and the pinned list, and the
        // section's box with its changed set of controls.
        ShowSelection(section);
    }

    /// <summary>
    /// The section is looked up by the option's present category, so Category must not change while
    /// the option is listed, or its control is not found.
    /// </summary>
    private void RemoveOption(OptionDefinition option)
    {
        if (!_sections.TryGetValue(option.Category, out var section) || section.Controls.Find(Shows) is not { } control)
            return;

        section.Controls.Remove(control);
        control.Node.Destroy();
        // The last control takes its section with it, so IsEmpty holds once no options are left
        // and a later option gets a new section.
        if (section.Controls.Count == 0 && _sections.Remove(option.Category))
            section.Node.Destroy();

        bool Shows(OptionControl candidate) => candidate.Option == option;
    }

    private CategorySection CreateSection(string category)
    {
        var section = _sectionTemplate.Instantiate(_sectionContainer);
        section.Name = section.Header.Content = category;
        section.Selection.ValueChanged += selected =>
        {
            // Set silently, or each box would run its own handler and recompute the section's box
            // halfway through the loop.
            section.Controls.ForEach(control => control.Selection.SetWithoutNotify(selected));
            UpdatePinnedOptions(section);
        };
        section.Node.SetActive(true);
        return section;
    }

    private void ShowSelection(CategorySection section)
    {
        section.Selection.Node.SetActive(_selectionMode);
        foreach (var control in section.Controls)
        {
            control.Selection.Node.SetActive(_selectionMode);
            control.Selection.SetWithoutNotify(_pinned.Contains(control.Option));
        }

        UpdateCategorySelection(section);
    }

    private void UpdatePinnedOptions(CategorySection section)
    {
        foreach (var control in section.Controls)
        {
            if (section.Selection.IsOn)
                _pinned.Add(control.Option);
            else
                _pinned.Remove(control.Option);
        }
    }
}
