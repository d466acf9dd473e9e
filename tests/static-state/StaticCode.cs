using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;
using ScriptRuntime.Kelpmoor;

namespace Orvu.StaticState.Tests;

/// <summary>
/// Reads the code of the system's assemblies, without running it, for the static fields that a stop or a code release resets:
/// those that the engine's stop and release, the end of an object, and every handler that code hands to
/// <see cref="Engine.Stopped"/>, <see cref="Engine.ReleasingCode"/> or <see cref="AssemblyLoadContext.Unloading"/> reset,
/// directly or through what they call. A reset stores a fresh value (null, a constant, a new object, a default), except one
/// made only when the field holds none, or calls a method that empties what the field holds: a count raised or a list filled
/// there is no reset.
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
            code.Reach(typeof(Engine).GetMethod(nameof(Engine.Stop))!);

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

    /// <summary>
    /// Reaches the handlers that a method hands to a stop or release hook, and marks as reset the collection whose emptying
    /// method it hands, as in <c>Engine.Stopped += Items.Clear</c>.
    /// </summary>
    private void FindHandlers(MethodBase method)
    {
        var instructions = Instructions(method);
        for (var at = 0; at < instructions.Count; at++)
        {
            if (instructions[at].Operand is not MethodBase called || !IsHook(called))
                continue;

            // Only what the handler does counts: a static merely read nearby is not reset by the hook.
            for (var back = Math.Max(0, at - HandOverReach); back < at; back++)
            {
                var (code, operand) = instructions[back];
                if ((code != OpCodes.Ldftn && code != OpCodes.Ldvirtftn) || operand is not MethodBase handler)
                    continue;

                Reach(handler);
                if (IsEmptying(handler) && EmptiedTarget(instructions, back) is { } emptied)
                    Reset.Add(Key(emptied));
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

    /// <summary>Takes the fields that a reset writes afresh, or loads to empty, and goes on into what it calls.</summary>
    private void FollowReset(MethodBase method)
    {
        var instructions = Instructions(method);
        for (var at = 0; at < instructions.Count; at++)
        {
            var (code, operand) = instructions[at];
            if (operand is FieldInfo { IsStatic: true } field)
            {
                if (code == OpCodes.Stsfld ? StoresFresh(instructions, at, field)
                    : code == OpCodes.Ldsflda ? ResetsInPlace(instructions, at)
                    : code == OpCodes.Ldsfld && NextCallEmpties(instructions, at))
                {
                    Reset.Add(Key(field));
                }
            }
            else if (operand is MethodBase called)
            {
                // Setting a static property writes its field.
                if (called is MethodInfo setter && PropertyField(setter) is { } written && StoresFresh(instructions, at, written))
                    Reset.Add(Key(written));

                Reach(called);
            }
        }
    }

    /// <summary>
    /// Whether the store at <paramref name="at"/> writes a fresh value, and not only when the field holds none, as
    /// <c>_list ??= []</c> does.
    /// </summary>
    private static bool StoresFresh(List<(OpCode Code, object? Operand)> instructions, int at, FieldInfo field)
    {
        var value = ProducerOf(instructions, at);
        if (value < 0 || !IsFresh(instructions, value))
            return false;

        return !(instructions[value].Code == OpCodes.Newobj || instructions[value].Code == OpCodes.Newarr)
            || !IsMadeWhenMissing(instructions, at, field);
    }

    /// <summary>
    /// Whether the address of a static taken at <paramref name="at"/> is cleared to its default, handed a fresh value, as
    /// <see cref="Volatile.Write{T}(ref T, T)"/> or <see cref="Interlocked.Exchange{T}(ref T, T)"/> do, or emptied.
    /// </summary>
    private static bool ResetsInPlace(List<(OpCode Code, object? Operand)> instructions, int at)
    {
        if (at + 1 < instructions.Count && instructions[at + 1].Code == OpCodes.Initobj)
            return true;

        if (at + 2 < instructions.Count && instructions[at + 2].Operand is MethodBase
            {
                DeclaringType: var type, Name: "Write" or "Exchange",
            } && (type == typeof(Volatile) || type == typeof(Interlocked)))
        {
            return IsFresh(instructions, at + 1);
        }

        return NextCallEmpties(instructions, at);
    }

    /// <summary>
    /// The instruction that gives the value that the one at <paramref name="at"/> takes from <paramref name="depth"/> values
    /// below the top of the stack, through copies and locals; -1 where it cannot be told.
    /// </summary>
    private static int ProducerOf(List<(OpCode Code, object? Operand)> instructions, int at, int depth = 0)
    {
        for (var step = 0; step < LocalReach; step++)
        {
            var value = PushedAt(instructions, at, depth);
            depth = 0;
            if (value < 0)
                return -1;

            // A copy, or a conversion of a number, gives the value it took.
            if (instructions[value].Code == OpCodes.Dup || instructions[value].Code.Name!.StartsWith("conv.", StringComparison.Ordinal))
            {
                at = value;
                continue;
            }

            if (LocalOf(instructions[value]) is not { Load: true } local)
                return value;

            // A local's value is what its last store before the load took, or the default or constructor that made it.
            var stored = value - 1;
            while (stored >= 0 && !(LocalOf(instructions[stored]) is { Load: false } other && other.Index == local.Index))
                stored--;
            if (stored < 0)
                return -1;

            if (instructions[stored].Code == OpCodes.Ldloca || instructions[stored].Code == OpCodes.Ldloca_S)
            {
                for (var next = stored + 1; next < value; next++)
                {
                    if (instructions[next].Code == OpCodes.Initobj || instructions[next].Operand is ConstructorInfo)
                        return next;
                }

                return -1;
            }

            at = stored;
        }

        return -1;
    }

    /// <summary>
    /// The instruction before <paramref name="at"/> that pushed what then lies <paramref name="depth"/> values below the top of
    /// the stack (a call's object lies as deep as it has parameters), read back through what the ones between pushed and took,
    /// within one straight run of code.
    /// </summary>
    private static int PushedAt(List<(OpCode Code, object? Operand)> instructions, int at, int depth)
    {
        var above = depth;
        for (var back = at - 1; back >= Math.Max(0, at - StackReach); back--)
        {
            var (code, operand) = instructions[back];
            if (code.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw)
                return -1;

            var (taken, pushed) = StackEffect(code, operand);
            if (taken < 0)
                return -1;
            if (above < pushed)
                return back;

            above += taken - pushed;
        }

        return -1;
    }

    /// <summary>How many instructions back the value on top of the stack is looked for.</summary>
    private const int StackReach = 24;

    /// <summary>How many values an instruction takes from the stack and puts on it; -1 taken where that is not known.</summary>
    private static (int Taken, int Pushed) StackEffect(OpCode code, object? operand)
    {
        if (code.StackBehaviourPop == StackBehaviour.Varpop)
        {
            if (operand is not MethodBase method)
                return (-1, 0);

            var parameters = method.GetParameters().Length;
            if (code == OpCodes.Newobj)
                return (parameters, 1);

            var returns = method is MethodInfo { ReturnType: var type } && type != typeof(void) ? 1 : 0;
            return (parameters + (method.IsStatic ? 0 : 1), returns);
        }

        var taken = code.StackBehaviourPop switch
        {
            StackBehaviour.Pop0 => 0,
            StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref => 1,
            StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8
                or StackBehaviour.Popref_popi_popr4 or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref
                or StackBehaviour.Popref_popi_pop1 => 3,
            _ => 2,
        };
        var pushed = code.StackBehaviourPush switch
        {
            StackBehaviour.Push0 => 0,
            StackBehaviour.Push1_push1 => 2,
            StackBehaviour.Varpush => operand is MethodInfo { ReturnType: var type } && type != typeof(void) ? 1 : 0,
            _ => 1,
        };
        return (taken, pushed);
    }

    /// <summary>How many copies and locals a stored value is followed back through.</summary>
    private const int LocalReach = 8;

    /// <summary>
    /// Whether the instruction gives a fresh value: null, a constant, a read-only static, a named value of a type (such as
    /// <c>Color.White</c>), a new object or array, a default or an empty one.
    /// </summary>
    private static bool IsFresh(List<(OpCode Code, object? Operand)> instructions, int at)
    {
        var (code, operand) = instructions[at];
        return code == OpCodes.Ldnull || code == OpCodes.Ldstr || code == OpCodes.Newobj || code == OpCodes.Newarr
            || code == OpCodes.Initobj || code.Name!.StartsWith("ldc.", StringComparison.Ordinal) || operand is ConstructorInfo
            || operand is FieldInfo { IsStatic: true, IsInitOnly: true } && code == OpCodes.Ldsfld
            || operand is MethodInfo { Name: "Empty", DeclaringType: var type } && type == typeof(Array)
            || operand is MethodInfo { IsStatic: true, IsSpecialName: true, ReturnType: { IsValueType: true } kind } getter
                && getter.Name.StartsWith("get_", StringComparison.Ordinal) && getter.DeclaringType == kind;
    }

    /// <summary>
    /// Whether the object that a store at <paramref name="at"/> writes is made only when the field holds none: after a
    /// branch on the field's own value, as <c>_list ??= []</c> and <c>if (_list is null)</c> compile to.
    /// </summary>
    private static bool IsMadeWhenMissing(List<(OpCode Code, object? Operand)> instructions, int at, FieldInfo field)
    {
        var key = Key(field);
        for (var back = at - 1; back >= Math.Max(0, at - MissingReach); back--)
        {
            if (instructions[back].Code.FlowControl != FlowControl.Cond_Branch)
                continue;

            for (var test = back - 1; test >= Math.Max(0, back - MissingReach); test--)
            {
                if (instructions[test] is { Code: var code, Operand: FieldInfo loaded } && code == OpCodes.Ldsfld && Key(loaded) == key)
                    return true;
            }
        }

        return false;
    }

    /// <summary>How many instructions before a store, and before its branch, the test of a field that holds none may stand.</summary>
    private const int MissingReach = 8;

    /// <summary>The local that an instruction loads or stores, by its index; null for any other instruction.</summary>
    private static (int Index, bool Load)? LocalOf((OpCode Code, object? Operand) instruction)
    {
        var (code, operand) = instruction;
        if (code == OpCodes.Ldloc_0 || code == OpCodes.Stloc_0)
            return (0, code == OpCodes.Ldloc_0);
        if (code == OpCodes.Ldloc_1 || code == OpCodes.Stloc_1)
            return (1, code == OpCodes.Ldloc_1);
        if (code == OpCodes.Ldloc_2 || code == OpCodes.Stloc_2)
            return (2, code == OpCodes.Ldloc_2);
        if (code == OpCodes.Ldloc_3 || code == OpCodes.Stloc_3)
            return (3, code == OpCodes.Ldloc_3);
        if (operand is not int index)
            return null;

        return code == OpCodes.Ldloc || code == OpCodes.Ldloc_S ? (index, true)
            : code == OpCodes.Stloc || code == OpCodes.Stloc_S || code == OpCodes.Ldloca || code == OpCodes.Ldloca_S ? (index, false)
            : null;
    }

    /// <summary>
    /// Whether the value loaded at <paramref name="at"/> is the object of a call that empties it: the one called, or the first
    /// argument of a static method. A count raised beside the emptying of another list, or handed to it, is no reset.
    /// </summary>
    private static bool NextCallEmpties(List<(OpCode Code, object? Operand)> instructions, int at)
    {
        if (IsNullConditional(instructions, at))
            return CallOnFirstValue(instructions, at + NullTest) is { } conditional && IsEmptying(conditional);

        for (var next = at + 1; next < Math.Min(instructions.Count, at + 1 + StackReach); next++)
        {
            var (code, operand) = instructions[next];
            if (code.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw)
                return false;

            if (operand is MethodInfo called && code != OpCodes.Ldftn && code != OpCodes.Ldvirtftn
                && ObjectOf(instructions, next, called) == at)
            {
                return IsEmptying(called);
            }
        }

        return false;
    }

    /// <summary>How many instructions a call made only on a value that is not null, as in <c>_list?.Clear()</c>, begins with.</summary>
    private const int NullTest = 5;

    /// <summary>
    /// Whether the value loaded at <paramref name="at"/> is tested for null and the code that follows called on it only when it
    /// is not: a copy, a branch past the test that leaves the copy, and the drop of it with a jump past the call.
    /// </summary>
    private static bool IsNullConditional(List<(OpCode Code, object? Operand)> instructions, int at) =>
        at + NullTest < instructions.Count && instructions[at + 1].Code == OpCodes.Dup
        && (instructions[at + 2].Code == OpCodes.Brtrue || instructions[at + 2].Code == OpCodes.Brtrue_S)
        && instructions[at + 3].Code == OpCodes.Pop
        && (instructions[at + 4].Code == OpCodes.Br || instructions[at + 4].Code == OpCodes.Br_S);

    /// <summary>
    /// The method called on the one value that the stack holds at <paramref name="start"/>, where that value is the object of
    /// the first instruction to take it; null if that instruction is no call, or takes it otherwise.
    /// </summary>
    private static MethodInfo? CallOnFirstValue(List<(OpCode Code, object? Operand)> instructions, int start)
    {
        var height = 1;
        for (var next = start; next < Math.Min(instructions.Count, start + StackReach); next++)
        {
            var (code, operand) = instructions[next];
            if (code.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw)
                return null;

            var (taken, pushed) = StackEffect(code, operand);
            if (taken < 0)
                return null;
            if (taken >= height)
            {
                return taken == height && (code == OpCodes.Call || code == OpCodes.Callvirt) && operand is MethodInfo called
                    ? called
                    : null;
            }

            height += pushed - taken;
        }

        return null;
    }

    /// <summary>
    /// The instruction that gives the object of the call at <paramref name="call"/>, through copies and locals: the one called,
    /// or the first argument of a static method; -1 for a static method without one, or where it cannot be told.
    /// </summary>
    private static int ObjectOf(List<(OpCode Code, object? Operand)> instructions, int call, MethodInfo called)
    {
        var depth = called.GetParameters().Length - (called.IsStatic ? 1 : 0);
        return depth < 0 ? -1 : ProducerOf(instructions, call, depth);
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
            else if (code.OperandType == OperandType.ShortInlineVar)
                operand = (int)body[at];
            else if (code.OperandType == OperandType.InlineVar)
                operand = (int)BitConverter.ToUInt16(body, at);

            at += OperandSize(code.OperandType, body, at);
            if (code == OpCodes.Call && operand is MethodInfo { ReturnType: var returned } getter && returned != typeof(void)
                && BackingField(getter) is { } field)
            {
                (code, operand) = (OpCodes.Ldsfld, field);
            }

            instructions.Add((code, operand));
        }

        return instructions;
    }

    /// <summary>The field that a static property's setter writes: the one the compiler made for it, or the only one it writes.</summary>
    private static FieldInfo? PropertyField(MethodInfo setter)
    {
        if (!setter.IsStatic || !setter.IsSpecialName || !setter.Name.StartsWith("set_", StringComparison.Ordinal))
            return null;

        const BindingFlags statics = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return setter.DeclaringType!.GetField($"<{setter.Name[4..]}>k__BackingField", statics) ?? BackingField(setter);
    }

    /// <summary>
    /// The field behind a static property whose getter only reads it, or whose setter only writes it, so that reading or
    /// setting the property counts as reading or writing the field.
    /// </summary>
    private static FieldInfo? BackingField(MethodInfo accessor)
    {
        const int LoadAndReturn = 6;
        const int StoreAndReturn = 7;
        var getter = accessor.Name.StartsWith("get_", StringComparison.Ordinal);
        if (!accessor.IsStatic || !accessor.IsSpecialName || !getter && !accessor.Name.StartsWith("set_", StringComparison.Ordinal))
            return null;

        byte[]? body;
        try
        {
            body = accessor.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception failure) when (failure is BadImageFormatException or InvalidOperationException)
        {
            return null;
        }

        var (length, access, token) = getter
            ? (LoadAndReturn, OpCodes.Ldsfld.Value, 1)
            : (StoreAndReturn, OpCodes.Stsfld.Value, 2);
        if (body is null || body.Length != length || body[token - 1] != access || body[^1] != OpCodes.Ret.Value
            || !getter && body[0] != OpCodes.Ldarg_0.Value)
        {
            return null;
        }

        var typeArguments = accessor.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        return Resolve(accessor.Module, BitConverter.ToInt32(body, token), typeArguments, null) as FieldInfo;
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
