/*
 * Describes one debug option as data: a name, a control type, a value and a dictionary of optional
 * extras such as callbacks, choices, step and range. Static factories build the entries, the value
 * fields through Field, and With returns the entry so that calls chain. Name, type and read-only
 * flag are fixed at creation, while value, pin and extras can change later. Assigning Value does
 * not run the change callback; whatever drives the entry has to fetch it from Functions and call
 * it.
 */
namespace JQV;

public static partial class Cheat
{
    /// <summary>The kind of control that shows an entry.</summary>
    public enum EntryType
    {
        Bool,
        Button,
        Integer,
        Number,
        String,
        Select,
    }

    /// <summary>The limits of a number entry.</summary>
    public sealed record FunctionRange(float Min, float Max);

    /// <summary>One debug option.</summary>
    public sealed class Entry
    {
        /// <summary>
        /// Float steps this close to 1 count as the default: 1.00005 is not stored, 1.001 is.
        /// </summary>
        private const float DeltaTolerance = 0.0001f;

        /// <summary>The keys of <see cref="Functions"/>.</summary>
        public enum Function
        {
            /// <summary>The button's <see cref="Action"/>.</summary>
            ClickEvent,

            /// <summary>An <see cref="Action{T}"/> that takes the new value, in the entry's own type.</summary>
            ValueChangeNotify,

            /// <summary>The strings to choose from.</summary>
            AvailableValues,

            /// <summary>The step of one press, an int or a float; 1 when absent.</summary>
            ValueChangeDelta,

            /// <summary>A <see cref="FunctionRange"/>.</summary>
            LimitRange,
        }

        public string Name { get; private init; } = "";

        public bool UIPinned { get; set; }

        public bool ReadOnly { get; private init; }

        public EntryType Type { get; private init; }

        /// <summary>A bool, int, float or string, as <see cref="Type"/> says; nothing for a button.</summary>
        public object? Value { get; set; }

        /// <summary>
        /// Values are untyped, so a reader casts by key and, for a callback, by the entry's type.
        /// Optional extras that were not given have no key.
        /// </summary>
        public Dictionary<Function, object?> Functions { get; } = [];

        /// <summary>
        /// Bypasses Field because a button has no value or change callback; Value stays null and
        /// ReadOnly false.
        /// </summary>
        public static Entry Button(string name, Action onClick, bool uiPinned = false) =>
            new Entry { Name = name, Type = EntryType.Button, UIPinned = uiPinned }.With(Function.ClickEvent, onClick);

        public static Entry IntField(
            string name, int val, Action<int>? propertyChange = null, bool readOnly = false, int changeDelta = 1) =>
            IntField(name, val, uiPinned: false, propertyChange, readOnly, changeDelta);

        public static Entry IntField(
            string name, int val, bool uiPinned, Action<int>? propertyChange = null, bool readOnly = false, int changeDelta = 1)
        {
            var entry = Field(EntryType.Integer, name, val, uiPinned, propertyChange, readOnly);
            // A step of 1 is left out, since an absent key already means 1. A step of 5 is stored
            // as a boxed int.
            return changeDelta == 1 ? entry : entry.SetValueChangeDelta(changeDelta);
        }

        public static Entry FloatField(
            string name, float val, Action<float>? propertyChange = null, bool readOnly = false, float changeDelta = 1f) =>
            FloatField(name, val, uiPinned: false, propertyChange, readOnly, changeDelta);

        public static Entry FloatField(
            string name, float val, bool uiPinned, Action<float>? propertyChange = null, bool readOnly = false,
            float changeDelta = 1f)
        {
            var entry = Field(EntryType.Number, name, val, uiPinned, propertyChange, readOnly);
            // Compares with a tolerance because floats are rarely exact. A step of 0.1 is 0.9 away
            // from 1 and is stored; 1 leaves no key.
            return Math.Abs(changeDelta - 1f) > DeltaTolerance ? entry.SetValueChangeDelta(changeDelta) : entry;
        }

        public static Entry BoolField(string name, bool val, Action<bool>? propertyChange = null, bool readOnly = false) =>
            BoolField(name, val, uiPinned: false, propertyChange, readOnly);

        public static Entry BoolField(
            string name, bool val, bool uiPinned, Action<bool>? propertyChange = null, bool readOnly = false) =>
            Field(EntryType.Bool, name, val, uiPinned, propertyChange, readOnly);

        public static Entry StringField(string name, string? val, Action<string>? propertyChange = null, bool readOnly = false) =>
            StringField(name, val, uiPinned: false, propertyChange, readOnly);

        public static Entry StringField(
            string name, string? val, bool uiPinned, Action<string>? propertyChange = null, bool readOnly = false) =>
            Field(EntryType.String, name, val, uiPinned, propertyChange, readOnly);

        public static Entry ListOptionsField(
            string name, string? val, IList<string>? options, Action<string>? propertyChange = null) =>
            ListOptionsField(name, val, uiPinned: false, options, propertyChange);

        /// <summary>
        /// A null list becomes an empty one, so AvailableValues is present on entries made here.
        /// The caller's list is stored itself, not copied, so later changes to it show through. The
        /// initial value is not checked against the choices.
        /// </summary>
        public static Entry ListOptionsField(
            string name, string? val, bool uiPinned, IList<string>? options, Action<string>? propertyChange = null) =>
            Field(EntryType.Select, name, val, uiPinned, propertyChange, readOnly: false)
                .With(Function.AvailableValues, options ?? []);

        /// <summary>
        /// The argument picks the overload and thereby the boxed type: 2 stores an int and 2f a
        /// float, whichever numeric type the entry has. Readers must therefore accept both.
        /// </summary>
        public Entry SetValueChangeDelta(float delta) => WithNumeric(Function.ValueChangeDelta, delta);

        public Entry SetValueChangeDelta(int delta) => WithNumeric(Function.ValueChangeDelta, delta);

        /// <summary>
        /// Only records the limits; Value is not clamped here, so a 15 stays 15 after a range of 0
        /// to 10 is set.
        /// </summary>
        public Entry SetRangeLimit(float min, float max) => WithNumeric(Function.LimitRange, new FunctionRange(min, max));

        /// <summary>
        /// Taking a plain Delegate lets one method serve callbacks for each value type. A null
        /// callback adds no key, so readers need not expect a null under ValueChangeNotify from
        /// here.
        /// </summary>
        private static Entry Field(EntryType type, string name, object? value, bool pinned, Delegate? onChange, bool readOnly)
        {
            var entry = new Entry { Name = name, Type = type, Value = value, UIPinned = pinned, ReadOnly = readOnly };
            return onChange is null ? entry : entry.With(Function.ValueChangeNotify, onChange);
        }

        /// <summary>
        /// Keeps steps and ranges off entries that are not numeric. The throw comes before With
        /// runs, so a refused call leaves Functions unchanged.
        /// </summary>
        private Entry WithNumeric(Function function, object value) =>
            Type is EntryType.Integer or EntryType.Number
                ? With(function, value)
                : throw new NotSupportedException("不是数字类型的CheatEntry");

        private Entry With(Function function, object? value)
        {
            // The indexer overwrites, so setting a step or range again keeps the last one, where
            // Add would throw on the duplicate key.
            Functions[function] = value;
            return this;
        }
    }
}
