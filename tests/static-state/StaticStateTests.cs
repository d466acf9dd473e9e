using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.StaticState.Tests;

public sealed class StaticStateTests
{
    /// <summary>Statics that may keep what a run put in them, each with its reason.</summary>
    private static readonly Dictionary<string, string> MayStay = new()
    {
        ["Lumwick.Platform.EngineObject._lastInstanceId"] = Unique,
        ["Lumwick.Platform.LoadedScene._lastId"] = Unique,
        ["Lumwick.Platform.TypeIndex._assembliesSeen"] = Unique,
        ["Lumwick.Orvu.SimWorld.CodeTimer._globalId"] = Unique,
        ["Lumwick.Orvu.SimWorld.SimWorldSettings.Revision"] = "a revision that caches compare, so it never goes back",
        ["CobaltMarten.Util._idBase"] = Unique,
        ["SaveFS.Transaction._globalId"] = Unique,
        ["Lumwick.Platform.Time.Clock"] = Restarted,
        ["Lumwick.Platform.Time.FrameCount"] = Restarted,
        ["Lumwick.Platform.Time.PreciseFrameStart"] = Restarted,
        ["Lumwick.Platform.Time.PreciseUnscaledFrameStart"] = Restarted,
        ["Lumwick.Platform.Time.UnscaledDelta"] = Restarted,
        ["Lumwick.Platform.Time.SmoothDelta"] = Restarted,
        ["Lumwick.Platform.Time._delta"] = Restarted,
        ["Lumwick.Platform.Time._fixedNow"] = Restarted,
        ["Lumwick.Platform.Time._startTimestamp"] = Restarted,
        ["Lumwick.Platform.Paths._persistent"] = "the host gives its data folder before the engine starts",
        ["Lumwick.Platform.Paths._temporary"] = "the host gives its data folder before the engine starts",
        ["Lumwick.Platform.Preferences._file"] = "saved on stop, and read again from the data folder the next host gives",
        ["Lumwick.Platform.Preferences._values"] = "saved on stop, and read again from the data folder the next host gives",
        ["Lumwick.Platform.Graphics.Gpu"] = "a stop puts a fresh headless device back, until a host attaches its own",
        ["Lumwick.Platform.SharedRandom._source"] = "a random sequence, which goes on",
        ["Lumwick.Platform.UI.Font.Default"] = "the system's faces, read once for the process",
        ["Lumwick.Orvu.Product.Analytics.Nerith"] = Stateless,
        ["Lumwick.Orvu.Product.Analytics.Quorlen"] = Stateless,
        ["Lumwick.Orvu.SimWorld.ScratchBuffer._levels"] = Scratch,
        ["Tidewrack.SvHelper._chain"] = Scratch,
        ["Lumwick.Orvu.SimWorld.InterruptedMoves._seen"] = "the ids of the last stage checked, emptied after each check, kept so that the next one allocates nothing",
        ["Lumwick.Orvu.SimWorld.RecurringTexts._kept"] = "texts kept by their content, which give the same text to any later run",
        ["Lumwick.Platform.Copier._idle"] = "idle copiers, each emptied when its copy ends, kept on their thread so that copying takes no lock",
        ["Tarnel.Rendering.GraphicsInfo._current"] = "a description of the device, made again on first use after a stop",
    };

    private const string Unique = "ids stay unique for the whole process";
    private const string Restarted = "the clock is restarted when the engine starts";
    private const string Stateless = "a channel without state, made on first use";
    private const string Scratch = "scratch space, empty between uses, kept so that saving allocates nothing";

    [Fact]
    public void A_run_with_a_sub_app_launched_and_left_leaves_every_static_as_it_started()
    {
        var fields = MutableStatics(SystemAssemblies());
        var first = fields.ToDictionary(field => field, field => Fingerprint(field.GetValue(null)));

        using (var app = new KitchenApp())
        {
            app.Enter();
            app.CarryFruit(KitchenApp.Table);
            app.Leave();
        }

        var changed = fields
            .Where(field => !MayStay.ContainsKey(Name(field)))
            .Select(field => (Name: Name(field), Before: first[field], After: Fingerprint(field.GetValue(null))))
            .Where(state => state.Before != state.After)
            .Select(state => $"{state.Name}: {Clip(state.Before)} became {Clip(state.After)}")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(changed.Count == 0, $"Engine.Stopped does not reset:\n{string.Join('\n', changed)}");
    }

    [Fact]
    public void Every_allowed_static_still_exists()
    {
        var names = MutableStatics(SystemAssemblies()).Select(Name).ToHashSet();
        Assert.All(MayStay.Keys, name => Assert.Contains(name, names));
    }

    /// <summary>The system's own assemblies: every one the executable ships, whether or not its code names it directly.</summary>
    /// <remarks>The compiler keeps only the references that code uses, so walking references would miss assemblies that only the app wires in.</remarks>
    private static List<Assembly> SystemAssemblies()
    {
        var folder = Path.GetDirectoryName(typeof(StaticStateTests).Assembly.Location)!;
        return Directory.EnumerateFiles(folder, "Orvu.*.dll")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => !name!.EndsWith(".Tests", StringComparison.Ordinal) && !name.StartsWith("Orvu.Testing", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(name => Assembly.Load(name!))
            .ToList();
    }

    /// <summary>The static fields that are neither constant nor read-only, of types whose statics can be read.</summary>
    /// <remarks>Their class constructors run here, before the engine starts, so that each field shows its first value.</remarks>
    private static List<FieldInfo> MutableStatics(List<Assembly> assemblies)
    {
        List<FieldInfo> fields = [];
        foreach (var type in WithClosedBases(assemblies.ToHashSet()))
        {
            // Open generics have no statics to read, and the compiler's lambda caches hold nothing of the run.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                continue;

            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            fields.AddRange(type.GetFields(statics).Where(field => !field.IsLiteral && !field.IsInitOnly && !field.FieldType.IsPointer));
        }

        return fields;
    }

    /// <summary>
    /// The assemblies' types, and the closed generic bases of their own that these derive from: each closing has its own statics.
    /// </summary>
    private static IEnumerable<Type> WithClosedBases(HashSet<Assembly> assemblies)
    {
        HashSet<Type> seen = [];
        foreach (var type in assemblies.SelectMany(assembly => assembly.GetTypes()))
        {
            for (var level = type; level is not null && assemblies.Contains(level.Assembly); level = level.BaseType)
            {
                if ((level == type || level.IsConstructedGenericType) && seen.Add(level))
                    yield return level;
            }
        }
    }

    /// <summary>
    /// What a static holds, as far as a reset can tell: its values and the kinds and fields of its objects a few levels deep, the
    /// sizes of its collections and the methods of its delegates. A fresh object made by a reset looks like the first one.
    /// </summary>
    private static string Fingerprint(object? value, int depth = 0) => value switch
    {
        null or EngineObject { IsDestroyed: true } => "none",
        string text => $"\"{text}\"",
        Delegate handlers => string.Join('+', handlers.GetInvocationList().Select(handler => handler.Method.Name)),
        ICollection collection => $"{collection.GetType().Name}[{collection.Count}]",
        ValueType or Type or Assembly => $"{value}",
        _ when depth == FreshDepth => value.GetType().Name,
        _ => $"{value.GetType().Name}{{{string.Join(", ", InstanceFields(value.GetType())
            .Select(field => $"{field.Name}={Fingerprint(field.GetValue(value), depth + 1)}"))}}}",
    };

    private const int FreshDepth = 3;

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in level.GetFields(instance))
                yield return field;
        }
    }

    private static string Clip(string text) => text.Length > 300 ? text[..300] + "..." : text;

    private static string Name(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<') && name.IndexOf('>') is var end and > 1)
            name = name[1..end];

        var type = field.DeclaringType!;
        var typeName = type.IsConstructedGenericType
            ? $"{type.GetGenericTypeDefinition().FullName}[{string.Join(", ", type.GenericTypeArguments.Select(argument => argument.Name))}]"
            : type.FullName;
        return $"{typeName}.{name}";
    }
}
