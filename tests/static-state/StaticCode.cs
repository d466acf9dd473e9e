using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;
using ScriptRuntime.Kelpmoor;

namespace Orvu.StaticState.Tests;

/// <summary>
/// Reads the code of the system's assemblies, without running it, for the static fields that a stop or a code release resets:
/// those that the engine's start, stop and release, the end of an object, and every handler that code hands to
/// <see cref="Engine.Stopped"/>, <see cref="Engine.ReleasingCode"/> or <see cref="AssemblyLoadContext.Unloading"/> write or
/// clear, directly or through what they call.
/// </summary>
internal sealed class StaticCode
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>How many instructions before the hand-over a handler or the collection it clears may be made.</summary>
    private const int HandOverReach = 8;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    /// <summary>Names of methods that empty, drain or release what they are called on.</summary>
    private static readonly string[] Emptying = ["Clear", "Reset", "Remove", "TryRemove", "TryDequeue", "Release", "Dispose", "Without"];

    /// <summary>The callbacks of an object's end, which a stop runs on every object.</summary>
    private static readonly HashSet<string> Ending = ["OnDestroyed", "OnDestroying", "OnDestroy", "OnDispose", "Dispose"];

    private readonly HashSet<Assembly> _assemblies;
    private readonly bool _releaseOnly;
    private readonly HashSet<MethodBase> _reached = [];
    private readonly Queue<MethodBase> _pending = [];

    private StaticCode(IEnumerable<Assembly> assemblies, bool releaseOnly) =>
        (_assemblies, _releaseOnly) = ([.. assemblies], releaseOnly);

    /// <summary>The static fields that some reset reaches, by <see cref="Key"/>.</summary>
    public HashSet<string> Reset { get; } = [];

    public static StaticCode Read(IEnumerable<Assembly> assemblies) => Read(assemblies, releaseOnly: false);

    /// <summary>
    /// Reads only what lets go of a sub-app's code while the engine runs on: the release of its code and of its script domain,
    /// and the end of its objects, which it leaves before its code goes.
    /// </summary>
    public static StaticCode ReadRelease(IEnumerable<Assembly> assemblies) => Read(assemblies, releaseOnly: true);

    private static StaticCode Read(IEnumerable<Assembly> assemblies, bool releaseOnly)
    {
        var code = new StaticCode(assemblies, releaseOnly);
        if (!releaseOnly)
        {
            code.Reach(typeof(Engine).GetMethod(nameof(Engine.Start))!);
            code.Reach(typeof(Engine).GetMethod(nameof(Engine.Stop))!);
        }

        code.Reach(typeof(Engine).GetMethod(nameof(Engine.ReleaseCode))!);
        if (releaseOnly)
            code.Reach(typeof(TPKMDomain).GetMethod(nameof(TPKMDomain.DisposeAsync))!);

        foreach (var method in code.AllMethods())
        {
            // A stop destroys every object and disposes what they own, so what these undo is undone too.
            if (Ending.Contains(method.Name))
                code.Reach(method);

            code.FindHandlers(method);
        }

        while (code._pending.TryDequeue(out var method))
            code.FollowReset(method);

        return code;
    }

    /// <summary>Names a field the same whether it is read through its generic definition or a closing of it.</summary>
    public static string Key(FieldInfo field) => $"{field.Module.ModuleVersionId}:{field.MetadataToken}";

    private IEnumerable<MethodBase> AllMethods() =>
        _assemblies.SelectMany(assembly => assembly.GetTypes())
            .SelectMany(type => type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)));

    /// <summary>Marks as resets the handlers that a method hands to a stop or release hook, and the collections it hands.</summary>
    private void FindHandlers(MethodBase method)
    {
        var instructions = Instructions(method);
        for (var at = 0; at < instructions.Count; at++)
        {
            if (instructions[at].Operand is not MethodBase called || !IsHook(called))
                continue;

            var handsCollections = called is not ConstructorInfo;
            for (var back = Math.Max(0, at - HandOverReach); back < at; back++)
            {
                switch (instructions[back].Operand)
                {
                    case MethodBase handler when instructions[back].Code == OpCodes.Ldftn || instructions[back].Code == OpCodes.Ldvirtftn:
                        Reach(handler);
                        if (IsEmptying(handler) && EmptiedTarget(instructions, back) is { } emptied)
                            Reset.Add(Key(emptied));

                        break;
                    case FieldInfo { IsStatic: true } field when handsCollections && instructions[back].Code == OpCodes.Ldsfld:
                        Reset.Add(Key(field));
                        break;
                }
            }
        }
    }

    private bool IsHook(MethodBase method) =>
        (method.DeclaringType == typeof(Engine) && method.Name == "add_" + nameof(Engine.ReleasingCode))
        || (method.DeclaringType == typeof(AssemblyLoadContext) && method.Name == "add_" + nameof(AssemblyLoadContext.Unloading))
        || (_releaseOnly && method.DeclaringType == typeof(TPKMDomain) && method.Name == nameof(TPKMDomain.RegisterAotCleanupAction))
        || (!_releaseOnly && method.DeclaringType == typeof(Engine) && method.Name == "add_" + nameof(Engine.Stopped))
        || (!_releaseOnly && method is ConstructorInfo { DeclaringType.Name: "ServiceModule" });

    private void Reach(MethodBase method)
    {
        if (!_assemblies.Contains(method.Module.Assembly) || !_reached.Add(method))
            return;

        _pending.Enqueue(method);

        // An async method or an iterator runs in the type that the compiler makes for it.
        if (method.GetCustomAttribute<StateMachineAttribute>()?.StateMachineType.GetMethod("MoveNext", Declared) is { } steps)
            Reach(steps);
    }

    /// <summary>Takes the fields that a reset writes, or loads to empty, and goes on into what it calls.</summary>
    private void FollowReset(MethodBase method)
    {
        var instructions = Instructions(method);
        for (var at = 0; at < instructions.Count; at++)
        {
            var (code, operand) = instructions[at];
            switch (operand)
            {
                case FieldInfo { IsStatic: true } field when code == OpCodes.Stsfld || code == OpCodes.Ldsflda:
                case FieldInfo { IsStatic: true } when code == OpCodes.Ldsfld && NextCallEmpties(instructions, at):
                    Reset.Add(Key((FieldInfo)operand));
                    break;
                case MethodBase called:
                    Reach(called);
                    break;
            }
        }
    }

    private static bool NextCallEmpties(List<(OpCode Code, object? Operand)> instructions, int at)
    {
        for (var next = at + 1; next < instructions.Count; next++)
        {
            if (instructions[next].Operand is MethodBase called && instructions[next].Code != OpCodes.Ldftn)
                return IsEmptying(called);
        }

        return false;
    }

    private static bool IsEmptying(MethodBase method) => Emptying.Any(name => method.Name.StartsWith(name, StringComparison.Ordinal));

    /// <summary>The static field whose value a delegate made at <paramref name="at"/> is bound to, as in <c>Items.Clear</c>.</summary>
    private static FieldInfo? EmptiedTarget(List<(OpCode Code, object? Operand)> instructions, int at)
    {
        var target = at - 1;
        if (target >= 0 && instructions[target].Code == OpCodes.Dup)
            target--;

        return target >= 0 && instructions[target] is { Operand: FieldInfo { IsStatic: true } field } && instructions[target].Code == OpCodes.Ldsfld
            ? field
            : null;
    }

    /// <summary>The instructions of a method, with the fields and methods that they name resolved.</summary>
    private static List<(OpCode Code, object? Operand)> Instructions(MethodBase method)
    {
        List<(OpCode, object?)> instructions = [];
        byte[]? body;
        try
        {
            body = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception failure) when (failure is BadImageFormatException or InvalidOperationException)
        {
            return instructions;
        }

        if (body is null)
            return instructions;

        var typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < body.Length;)
        {
            var value = body[at] == 0xFE ? (short)(0xFE00 | body[at + 1]) : body[at];
            at += body[at] == 0xFE ? 2 : 1;
            var code = OpCodesByValue[value];
            object? operand = null;
            if (code.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok)
                operand = Resolve(method.Module, BitConverter.ToInt32(body, at), typeArguments, methodArguments);

            at += OperandSize(code.OperandType, body, at);
            if (code == OpCodes.Call && operand is MethodInfo getter && BackingField(getter) is { } field)
                (code, operand) = (OpCodes.Ldsfld, field);

            instructions.Add((code, operand));
        }

        return instructions;
    }

    /// <summary>
    /// The field behind a static property that only reads it, so that reading the property counts as reading the field.
    /// </summary>
    private static FieldInfo? BackingField(MethodInfo getter)
    {
        const int LoadAndReturn = 6;
        if (!getter.IsStatic || !getter.IsSpecialName || !getter.Name.StartsWith("get_", StringComparison.Ordinal))
            return null;

        byte[]? body;
        try
        {
            body = getter.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception failure) when (failure is BadImageFormatException or InvalidOperationException)
        {
            return null;
        }

        if (body is not { Length: LoadAndReturn } || body[0] != OpCodes.Ldsfld.Value || body[^1] != OpCodes.Ret.Value)
            return null;

        var typeArguments = getter.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        return Resolve(getter.Module, BitConverter.ToInt32(body, 1), typeArguments, null) as FieldInfo;
    }

    private static object? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            var member = module.ResolveMember(token, typeArguments, methodArguments);
            return member is FieldInfo or MethodBase ? member : null;
        }
        catch (Exception failure) when (failure is ArgumentException or BadImageFormatException or TypeLoadException
            or FileNotFoundException or MissingMemberException)
        {
            return null;
        }
    }

    private static int OperandSize(OperandType type, byte[] body, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(body, at)),
        _ => 4,
    };

    /// <summary>Whether the compiler made the type, for lambdas or state machines, rather than the code.</summary>
    public static bool IsCompilerMade(Type type)
    {
        for (var level = type; level is not null; level = level.DeclaringType)
        {
            if (level.IsDefined(typeof(CompilerGeneratedAttribute)))
                return true;
        }

        return false;
    }
}
