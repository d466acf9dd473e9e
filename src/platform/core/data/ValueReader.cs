/*
 * Builds objects from authored JSON, led by the type that the receiving field declares. Read is
 * the entry: it settles null and references first, then enums, scalars and bytes, and finally
 * tries math types, collections and records in turn. ReadObject chooses a class, constructs it and
 * hands it to ReadInto, which uses a shorthand or lets ReadFields call Read for each member. Class
 * lookups are remembered in the document's Classes, and engine objects built in place are
 * registered with the file as owned.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>Turns the values of an authored file into objects of given types.</summary>
internal static class ValueReader
{
    public const string ReferenceKey = "$ref";

    /// <param name="present">The field's value so far. A record without "$type" starts from its fields.</param>
    public static object? Read(DataValue value, Type type, object? present)
    {
        // A value may refer to another file, whose values refer to a third: the chain has no bound but the stack.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw value.Error("The values and the files that they refer to nest too deeply.");

        // For an "int?" field, null gives null and any other value is read as a plain int. A plain
        // int field refuses null.
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.Kind == JsonValueKind.Null)
            return !type.IsValueType || underlying is not null ? null : throw value.Error($"A {type.Name} cannot be null.");

        type = underlying ?? type;
        // Checked before any dispatch on the type, as a reference may stand in for a value of
        // whatever type the field has.
        if (value[ReferenceKey] is { } reference)
            return value.Scope.Resolve(reference, type);

        if (type.IsEnum)
            return ReadEnum(value, type);

        if (type.IsPrimitive || type == typeof(string))
            return ReadScalar(value, type);

        if (type == typeof(byte[]) && value.Kind == JsonValueKind.String)
            return value.Json.TryGetBytesFromBase64(out var bytes) ? bytes : throw value.Error("Expected base-64 text.");

        // A field of type object takes its type from the JSON. Arrays and objects have no plain
        // type and go on to the steps below.
        if (type == typeof(object) && PlainTypeOf(value) is { } plain)
            return ReadScalar(value, plain);

        // Each reader answers null for a type that is not its own, which passes the value to the
        // next. ReadObject comes last because it takes whatever is left.
        return MathReader.TryRead(value, type) ?? TryReadCollection(value, type, present) ?? ReadObject(value, type, present);
    }

    /// <summary>Fills an object that exists already, by its shorthand where it has one.</summary>
    public static void ReadInto(DataValue value, object target)
    {
        if (target is not IShorthand shorthand || !shorthand.TryRead(value))
            ReadFields(value, target, except: []);
    }

    /// <summary>
    /// Sets only the fields that the value mentions; the others keep what they hold. Keys in
    /// "except" are passed over without looking for a field, and an unknown key is an error. A
    /// struct arrives boxed, so the changes land in the box that the caller holds.
    /// </summary>
    public static void ReadFields(DataValue value, object target, IEnumerable<string> except)
    {
        if (value.Kind == JsonValueKind.Object && !HasFields(value.Json))
            return;

        var type = target.GetType();
        var fields = AuthoredFields.Of(type);
        foreach (var (key, member) in value.Members)
        {
            if (key is DataValue.TypeKey or AuthoredDocument.StoredKey || except.Contains(key))
                continue;

            var field = fields.Find(key)
                ?? throw member.Error(
                    $"{type.Name} has no such field. It has: {string.Join(", ", fields.All.Select(known => known.Key))}.");
            // The current value goes along so that a nested record can start from it and a map can
            // keep its comparer.
            field.Info.SetValue(target, Read(member, field.Type, field.Info.GetValue(target)));
        }
    }

    /// <summary>Whether an object sets anything but its class, looked at without taking its keys out of the text.</summary>
    private static bool HasFields(JsonElement record)
    {
        foreach (var member in record.EnumerateObject())
        {
            if (!member.NameEquals(DataValue.TypeKey) && !member.NameEquals(AuthoredDocument.StoredKey))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Finds the one class that a name stands for. Exactly one match is accepted; with none, a
    /// second search for any object separates a class of the wrong kind from a name that does not
    /// exist.
    /// </summary>
    public static Type ResolveClass(DataValue name, Type expected)
    {
        // A sub-app's class of the same name must neither break a built-in file nor be kept alive by it.
        var (text, builtIn) = (name.Text, name.Scope.File.IsBuiltIn);
        IReadOnlyList<Type> Find(Type kind) => builtIn ? TypeIndex.FindInSystem(text, kind) : TypeIndex.Find(text, kind);

        // A file names the same few classes many times over, and a search goes through every assembly.
        var known = name.Scope.Document?.Classes;
        // The expected type is part of the key because the same short name can lead to different
        // classes for different fields. Without a document there is no cache, and each call
        // searches.
        if (known is not null && known.TryGetValue((text, expected, builtIn), out var type))
            return type;

        type = Find(expected) switch
        {
            [var only] => only,
            [] when Find(typeof(object)) is [_, ..] => throw name.Error($"{text} is not a {expected.Name}."),
            [] => throw name.Error($"There is no class \"{text}\"."),
            var several => throw name.Error($"\"{text}\" could be {string.Join(" or ", several.Select(TypeIndex.NameOf))}."),
        };
        // Only successful lookups get here, so a failing name is searched for again each time.
        known?.TryAdd((text, expected, builtIn), type);
        return type;
    }

    public static object Construct(DataValue value, Type type)
    {
        try
        {
            return Copier.Construct(type);
        }
        catch (Exception failure)
        {
            throw value.Error($"The constructor of {type.Name} failed: {failure.Message}", failure);
        }
    }

    /// <summary>
    /// For example, 5 becomes an int, while 5.0 and 3000000000 become floats, since neither can be
    /// read as a 32-bit integer.
    /// </summary>
    private static Type? PlainTypeOf(DataValue value) => value.Kind switch
    {
        JsonValueKind.String => typeof(string),
        JsonValueKind.True or JsonValueKind.False => typeof(bool),
        JsonValueKind.Number => value.Json.TryGetInt32(out _) ? typeof(int) : typeof(float),
        _ => null,
    };

    private static object ReadScalar(DataValue value, Type type)
    {
        if (type == typeof(string))
            return value.Text;

        var isFloat = type == typeof(float) || type == typeof(double);
        // A JSON kind that does not suit the type becomes empty text, which fails to convert below
        // and so ends in the common error. That is how a quoted "5" is refused for an int.
        var text = value.Kind switch
        {
            JsonValueKind.True or JsonValueKind.False when type == typeof(bool) => value.Json.GetRawText(),
            JsonValueKind.Number when type != typeof(char) => value.Json.GetRawText(),
            JsonValueKind.String when type == typeof(char) || (isFloat && value.Text is "Infinity" or "-Infinity" or "NaN") =>
                value.Text,
            _ => "",
        };

        object result;
        try
        {
            // For example, 2.5 for an int fails by its format and 300 for a byte by overflow; both
            // are reported with the raw text.
            result = Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }
        catch (Exception failure) when (failure is FormatException or OverflowException)
        {
            throw value.Error($"{value.Json.GetRawText()} is not a valid {type.Name}.");
        }

        // A number too large for its type reads as infinity, which only the word may ask for.
        return value.Kind == JsonValueKind.Number && result is float.PositiveInfinity or float.NegativeInfinity
            or double.PositiveInfinity or double.NegativeInfinity
            ? throw value.Error($"{value.Json.GetRawText()} is too large for a {type.Name}.")
            : result;
    }

    private static object ReadEnum(DataValue value, Type type)
    {
        // Read through the underlying type, so its range is checked, but the number need not
        // belong to a named member. This is the form that StoredFieldWriter writes.
        if (value.Kind == JsonValueKind.Number)
            return Enum.ToObject(type, ReadScalar(value, Enum.GetUnderlyingType(type)));

        // An array of names is joined with commas, so ["Read", "Write"] becomes "Read,Write".
        // Enum.TryParse would combine such a list for any enum, hence the check that more than one
        // name is given only to a flags enum.
        var names = value.Kind == JsonValueKind.Array ? string.Join(',', value.Items.Select(item => item.Text)) : value.Text;
        return (!names.Contains(',') || type.IsDefined(typeof(FlagsAttribute))) && Enum.TryParse(type, names, out var result)
            ? result
            : throw value.Error($"\"{names}\" is not one of {string.Join(", ", Enum.GetNames(type))}.");
    }

    /// <param name="present">A map keeps the way in which it compares its keys.</param>
    private static object? TryReadCollection(DataValue value, Type type, object? present)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = value.Items.ToList();
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i].As(element), i);

            return array;
        }

        // Null sends types outside the standard generic collections on to ReadObject.
        if (!type.IsGenericType || type.Namespace != typeof(List<>).Namespace)
            return null;

        var arguments = type.GetGenericArguments();
        // Interfaces get a concrete class this way: IReadOnlyList<int> is filled by a List<int>. A
        // HashSet<int> fails the next check, since a List<int> cannot be assigned to it.
        var concrete = (arguments.Length == 1 ? typeof(List<>) : typeof(Dictionary<,>)).MakeGenericType(arguments);
        if (!concrete.IsAssignableTo(type) || (arguments.Length == 2 && arguments[0] != typeof(string)))
            throw value.Error($"A {type.Name} cannot be authored: only arrays, lists and maps keyed by text can.");

        if (arguments.Length == 1)
        {
            var list = (IList)Activator.CreateInstance(concrete)!;
            foreach (var item in value.Items)
                list.Add(item.As(arguments[0]));

            return list;
        }

        var map = Copier.WithComparerOf(present, concrete);
        foreach (var (key, item) in value.Members)
        {
            // The map itself is asked, since its comparer decides what is equal: if that ignores
            // case, "Red" and "red" collide.
            if (map.Contains(key))
                throw item.Error($"The key \"{key}\" is there twice, as the map compares its keys.");

            map.Add(key, item.As(arguments[1]));
        }

        return map;
    }

    /// <summary>
    /// Chooses the class in this order: the one named in the value, that of the present value, the
    /// default class of the type, then the type itself.
    /// </summary>
    private static object? ReadObject(DataValue value, Type type, object? present)
    {
        var defaultClass = type.GetCustomAttribute<DefaultClassAttribute>()?.Type;
        // Text for an engine object, or for an interface without a default class, is a reference
        // even without "$ref".
        if (value.Kind == JsonValueKind.String
            && (type.IsAssignableTo(typeof(EngineObject)) || (type.IsInterface && defaultClass is null)))
        {
            return value.Scope.Resolve(value, type);
        }

        var name = value[DataValue.TypeKey];
        // A present engine object is not used as a basis, so neither its class nor its fields
        // carry over.
        var basis = name is null && present is not EngineObject ? present : null;
        var actual = name is null ? basis?.GetType() ?? defaultClass ?? type : ResolveClass(name, type);
        // IsAbstract is true for interfaces as well, so they also need a named or default class.
        if (actual.IsAbstract || actual == typeof(object))
            throw value.Error($"Name the kind of {type.Name} in \"{DataValue.TypeKey}\".");

        if (actual == typeof(SceneNode) || actual.IsAssignableTo(typeof(Component)))
            throw value.Error($"Expected a reference to a {type.Name}, such as \"#Name\".");

        // A new object even when there is one, since a default may be shared.
        var target = Construct(value, actual);
        if (basis is not null)
        {
            (basis as IBeforeFieldsRead)?.OnBeforeFieldsRead();
            // The copy comes before ReadInto, so that authored values win: with A = 1 and B = 2
            // present, {"B": 5} gives A = 1 and B = 5. It is shallow, so an inner object that the
            // value does not mention is shared with the basis.
            foreach (var field in AuthoredFields.Of(basis.GetType()).All)
                field.Info.SetValue(target, field.Info.GetValue(basis));
        }

        // Ownership makes StoredFieldWriter write this object in place instead of looking for a
        // number or path.
        if (target is EngineObject inline)
            value.Scope.File.Own(inline);

        ReadInto(value, target);
        return target;
    }
}
