/*
 * Keeps a text and a caret, which keystrokes, presses, selection and the Text setter change
 * through Edit. Edit calls Show, which fits part of the text into the label and places the caret
 * image. The static _editing holds the one field that takes keystrokes: OnSelect sets it, and
 * EndEditing clears it on deselection, disabling, Return or Escape. The caret and the start of the
 * shown part are UTF-16 indices into the whole text.
 */
using System.Globalization;

namespace Lumwick.Platform.UI;

/// <summary>Edits one line of text while it is selected. Return submits; a press elsewhere ends the editing.</summary>
public class InputField : Selectable, IDeselectHandler, IUpdateSelectedHandler
{
    private const float BlinkSeconds = 1;
    private const float CaretWidth = 2;

    private static InputField? _editing;

    [Authored]
    private string _text = "";

    private Image? _caretImage;
    private int _caret;
    private int _firstShown;
    private float _lastEditTime;

    public event Action<string>? ValueChanged;

    public event Action<string>? Submitted;

    /// <summary>Raised whenever the editing ends, submitted or not.</summary>
    public event Action<string>? EditingEnded;

    /// <summary>Shows as much of the text as fits, around the caret.</summary>
    [Authored]
    public Text? Label { get => field.IfAlive(); set => Change(ref field, value); }

    /// <summary>Is shown while the text is empty.</summary>
    [Authored]
    public Graphic? Placeholder { get; set => Change(ref field, value); }

    /// <summary>The greatest length that typing can reach; 0 for no limit.</summary>
    [Authored]
    public int CharacterLimit { get; set; }

    public string Text
    {
        get => _text;
        set => Edit(value, value.Length);
    }

    public bool IsEditing => _editing == this;

    internal static bool IsAnyEditing => _editing is not null;

    /// <summary>
    /// Steps by text elements, so that a surrogate pair or a letter with combining marks is passed
    /// or deleted whole. At the start it is 0, which makes Backspace change nothing.
    /// </summary>
    private int BeforeCaret => StringInfo.ParseCombiningCharacters(_text).LastOrDefault(start => start < _caret);

    private int AfterCaret => _caret + StringInfo.GetNextTextElementLength(_text, _caret);

    public override void OnSelect(BaseEventData eventData)
    {
        if (!IsUsable)
            return;

        _editing = this;
        Edit(_text, _text.Length);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Worked out before the base call, because a selection made there runs OnSelect, which
        // moves the caret to the end and may shift _firstShown.
        var pressedIndex = _text.Length;
        if (Label is { } label && label.RectTransform.TryScreenToLocal(eventData.Position, eventData.PressCamera, out var at))
            pressedIndex = _firstShown + label.IndexAt(at.x);

        base.OnPointerDown(eventData);
        if (IsEditing)
            Edit(_text, pressedIndex);
    }

    public virtual void OnDeselect(BaseEventData eventData) => EndEditing();

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        eventData.Used = IsEditing;
        // IsEditing is asked again for each keystroke, since Return, Escape or a listener can end
        // the editing midway.
        for (var i = 0; i < Input.Keystrokes.Count && IsEditing && IsUsable; i++)
            Handle(Input.Keystrokes[i]);
    }

    protected override void OnEnabled() => OnSettingChanged();

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // Counted from the last edit, so the caret shows for half a second after each keystroke
        // before it first disappears.
        _caretImage.IfAlive()?.Enabled = (Time.UnscaledNow - _lastEditTime) % BlinkSeconds < BlinkSeconds / 2;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (IsEditing)
            GiveUpSelection();
    }

    protected override void OnSettingChanged()
    {
        base.OnSettingChanged();
        Show();
    }

    private void Handle(Keystroke stroke)
    {
        switch (stroke.Key)
        {
            case KeyCode.None:
                Insert(stroke.Text);
                break;
            case KeyCode.Backspace:
                Edit(_text[..BeforeCaret] + _text[_caret..], BeforeCaret);
                break;
            case KeyCode.Delete:
                Edit(_text[.._caret] + _text[AfterCaret..], _caret);
                break;
            case KeyCode.Left or KeyCode.Right:
                Edit(_text, stroke.Key == KeyCode.Left ? BeforeCaret : AfterCaret);
                break;
            case KeyCode.Home or KeyCode.End:
                Edit(_text, stroke.Key == KeyCode.Home ? 0 : _text.Length);
                break;
            case KeyCode.Return:
                // Raised while the field is still editing, so Submitted comes before EditingEnded.
                Submitted.Raise(_text);
                GiveUpSelection();
                break;
            case KeyCode.Escape:
                GiveUpSelection();
                break;
        }
    }

    private void Insert(string typed)
    {
        var accepted = "";
        foreach (var rune in typed.EnumerateRunes())
        {
            // Counts UTF-16 units: with a limit of 5 and 4 in use, an emoji of 2 units is skipped,
            // but a letter after it still fits.
            var fits = CharacterLimit <= 0 || _text.Length + accepted.Length + rune.Utf16SequenceLength <= CharacterLimit;
            if (fits && !System.Text.Rune.IsControl(rune))
                accepted += rune;
        }

        Edit(_text.Insert(_caret, accepted), _caret + accepted.Length);
    }

    /// <summary>
    /// Passing the same text only moves the caret and restarts its blinking. ValueChanged comes
    /// last, so listeners find the text, caret and label up to date.
    /// </summary>
    private void Edit(string text, int caret)
    {
        var changed = text != _text;
        (_text, _caret, _lastEditTime) = (text, Math.Min(caret, text.Length), Time.UnscaledNow);
        Show();
        if (changed)
            ValueChanged.Raise(text);
    }

    private void GiveUpSelection()
    {
        // Ends the editing first, so that a deselection caused below finds nothing to end and
        // EditingEnded is raised once. Its listeners may have selected another node, which the
        // check then leaves selected.
        EndEditing();
        if (EventSystem.Current is { } system && system.Selected == Node)
            system.Select(null);
    }

    private void EndEditing()
    {
        if (!IsEditing)
            return;

        // Cleared before Show, which would otherwise create the caret again and keep the view at
        // it instead of returning to the start.
        _editing = null;
        _caretImage?.Node.Destroy();
        _caretImage = null;
        Show();
        EditingEnded.Raise(_text);
    }

    private void Show()
    {
        Placeholder.IfAlive()?.Enabled = _text.Length == 0;
        if (Label is not { } label)
            return;

        (label.RichText, label.Wrap) = (false, false);
        label.Content = ShownPart(label);
        if (IsEditing)
            PlaceCaret(label);
    }

    private string ShownPart(Text label)
    {
        var caret = IsEditing ? _caret : 0;
        var gaps = StringInfo.ParseCombiningCharacters(_text).Append(_text.Length).ToArray();
        // An empty range fits even a label without width, so the searches below always find a gap.
        bool Fits(int start, int end) => start >= end || label.MeasureWidth(_text[start..end]) <= label.RectTransform.Rect.width;

        // The view moves only as far as the caret pushes it, and back when that frees room at the end.
        var earliest = Math.Min(_firstShown, gaps.Last(gap => gap <= caret));
        // With letters 10 wide, a label of 30 and the caret at 5 in "abcdef", the view moves from
        // 0 to 2 and shows "cde".
        _firstShown = gaps.First(gap => Fits(gap, _text.Length) || (gap >= earliest && Fits(gap, caret)));
        return _text[_firstShown..gaps.Last(gap => Fits(_firstShown, gap))];
    }

    private void PlaceCaret(Text label)
    {
        _caretImage = _caretImage.IfAlive() ?? RectTransform.Create("Caret", label.Transform).Node.AddComponent<Image>();
        (_caretImage.Color, _caretImage.RaycastTarget) = (label.Color, false);
        // The label holds only the shown part, so caret 5 with _firstShown 2 is index 3 there.
        var line = label.CaretBefore(_caret - _firstShown);
        _caretImage.RectTransform.SizeDelta = new Vector2(CaretWidth, line.height);
        _caretImage.Transform.localPosition = line.center;
    }
}
