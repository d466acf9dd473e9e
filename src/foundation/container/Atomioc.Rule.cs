/*
 * Holds the recipe by which the container obtains instances of one type: a target type, a custom
 * constructor or a ready instance, built each time or kept as a singleton. Each setting first
 * checks that its aspect is still free, then stores its value and marks the aspect as configured,
 * in most cases after a type check in Validated. Resolve then follows the stored mode. An abstract
 * type or interface needs its target or constructor before AsSingleton, because that call already
 * checks that something can be built.
 */
using System.Reflection;

namespace Lumwick.Zorv;

public partial class Atomioc
{
    /// <summary>Whether a rule builds an instance each time or holds one.</summary>
    public enum InstanceMode
    {
        Standard,
        Singleton,
    }

    /// <summary>How instances of one type are obtained. Its target and its instance mode can each be set once.</summary>
    public class Rule
    {
        private const string NothingToBuild = "当前规则既无法创建单例，也没有目标类型，甚至无法实例化原始类型！";

        /// <summary>
        /// One gate for all rules, so two threads cannot block each other by building singletons
        /// that need one another. The lock is re-entrant, so a constructor may resolve further
        /// singletons on its own thread.
        /// </summary>
        private static readonly Lock SingletonGate = new();

        private readonly Type _type;
        private Type? _toType;
        /// <summary>
        /// Result keeps the declared return type, which the delegate loses by returning object;
        /// Validated compares it with the rule's type.
        /// </summary>
        private (Func<Rule, object?> Call, Type Result)? _customCtor;
        private InstanceMode _instanceMode;
        private object? _singletonInstance;
        /// <summary>
        /// The aspects already set, which CheckModeCompatibility refuses to set again.
        /// </summary>
        private Aspects _configured;
        private bool _complex;

        internal Rule(Type type, string? name) =>
            (_type, Name) = (type ?? throw new NullReferenceException("当前规则并未正确初始化！"), name);

        [Flags]
        private enum Aspects
        {
            None = 0,
            Target = 1,
            InstanceMode = 2,
        }

        public string? Name { get; }

        /// <summary>Values for a custom constructor to read.</summary>
        public Dictionary<string, object?> Options { get; } = [];

        public Rule SetOptions(IEnumerable<KeyValuePair<string, object?>> options)
        {
            foreach (var (key, value) in options)
                Options[key] = value;

            return this;
        }

        public Rule To(Type t)
        {
            ArgumentNullException.ThrowIfNull(t);
            CheckModeCompatibility(Aspects.Target);
            _toType = t;
            return Validated(Aspects.Target);
        }

        public Rule To<TImplementation>() => To(typeof(TImplementation));

        /// <summary>The rule builds its own type.</summary>
        public Rule AsItIs()
        {
            CheckModeCompatibility(Aspects.Target);
            return Validated(Aspects.Target);
        }

        public Rule FromCustomConstructor<TResult>(Func<Rule, TResult> constructor)
        {
            ArgumentNullException.ThrowIfNull(constructor);
            CheckModeCompatibility(Aspects.Target);
            // When a constructor is present, it takes precedence over a target type in both modes.
            _customCtor = (rule => constructor(rule), typeof(TResult));
            _configured |= Aspects.Target;
            return this;
        }

        /// <summary>The instance is built by the first resolution, or now when <paramref name="stopBeingLazy"/> is set.</summary>
        public Rule AsSingleton(bool stopBeingLazy = false)
        {
            CheckModeCompatibility(Aspects.InstanceMode);
            _instanceMode = InstanceMode.Singleton;
            if (stopBeingLazy)
                _singletonInstance = ConstructSingleton();

            return Validated(Aspects.InstanceMode);
        }

        public Rule ToSingleInstance(object instance)
        {
            ArgumentNullException.ThrowIfNull(instance);
            // A ready instance settles both what is built and how it is kept, so neither aspect
            // may have been set before.
            CheckModeCompatibility(Aspects.Target | Aspects.InstanceMode);
            (_toType, _instanceMode, _singletonInstance) = (instance.GetType(), InstanceMode.Singleton, instance);
            return Validated(Aspects.Target | Aspects.InstanceMode);
        }

        /// <summary>Allows settings to be repeated.</summary>
        public Rule Complex()
        {
            // Lifts only the check on repeats. A singleton already held is still returned after a
            // new target is set; HardReset drops it.
            _complex = true;
            return this;
        }

        /// <summary>
        /// Name and Options are kept; the rest returns to the state of a new rule.
        /// </summary>
        public Rule HardReset()
        {
            (_toType, _customCtor, _singletonInstance) = (null, null, null);
            (_instanceMode, _configured, _complex) = (InstanceMode.Standard, Aspects.None, false);
            return this;
        }

        public object? Resolve()
        {
            // Standard mode takes no lock and stores nothing, so each call builds anew.
            if (_instanceMode == InstanceMode.Standard)
                return _customCtor is { } custom ? custom.Call(this) : Create(RequireBuildable());

            lock (SingletonGate)
                return _singletonInstance ??= ConstructSingleton();
        }

        /// <summary>
        /// Callers must have checked HasDefaultConstructor. The flag lets a constructor's own
        /// exception through, without a TargetInvocationException around it.
        /// </summary>
        private static object Create(Type type) =>
            GetDefaultConstructor(type)!.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);

        /// <summary>
        /// The role only words the error message: it tells whether the rule's own type or its
        /// target failed.
        /// </summary>
        private static object ConstructInstance(Type type, string role)
        {
            if (IsTypeAbstract(type))
                throw new NotSupportedException($"当前规则的{role}类型不是一个具体类，无法实例化！");

            return HasDefaultConstructor(type)
                ? Create(type)
                : throw new NotSupportedException($"当前规则的{role}类型没有公开且无参的构造函数，无法实例化！");
        }

        /// <summary>
        /// If a custom constructor returns null, nothing is stored and the next Resolve calls it
        /// again.
        /// </summary>
        private object? ConstructSingleton() =>
            _customCtor is { } custom ? custom.Call(this) : ConstructInstance(_toType ?? _type, _toType is null ? "原始" : "目标");

        private Type RequireBuildable()
        {
            var type = _toType ?? _type;
            return !IsTypeAbstract(type) && HasDefaultConstructor(type) ? type : throw new NotSupportedException(NothingToBuild);
        }

        private void CheckModeCompatibility(Aspects aspects)
        {
            // After To, for example, the Target bit is set: a second To or a ToSingleInstance
            // throws, while AsSingleton still passes.
            if (!_complex && (_configured & aspects) != Aspects.None)
                throw new InvalidOperationException("当前规则已经设置完毕，不能再执行其他设置，如果你执意要这么做，请先执行Complex方法！");
        }

        private Rule Validated(Aspects aspects)
        {
            // Checks the most definite thing known: the instance held, then the constructor's
            // declared result, then the type to be built.
            if (_instanceMode == InstanceMode.Singleton && _singletonInstance is { } instance)
                RequireAssignable(TypeOf(instance), "当前规则的单例实例的类型与原始类型不兼容！");
            else if (_customCtor is { } custom)
                RequireAssignable(custom.Result, "当前规则的自定义构造器的返回类型与原始类型不兼容！");
            else
                RequireAssignable(RequireBuildable(), "当前规则的To类型与原始类型不兼容！");

            // Marked only after the check, so a setting that throws does not count as made.
            _configured |= aspects;
            return this;
        }

        /// <summary>
        /// An instance that is not of the rule's type may still be accepted if a resolver names a
        /// fitting type for it. The first answer that is not null counts; with none, the result is
        /// null.
        /// </summary>
        private Type? TypeOf(object instance) => _type.IsInstanceOfType(instance)
            ? _type
            : TypeResolvers.Select(resolver => resolver.ResolveInstance(instance)).FirstOrDefault(type => type is not null);

        private void RequireAssignable(Type? type, string message)
        {
            // IsAssignableFrom is false for null, so an instance that no resolver knows is refused
            // too.
            if (!_type.IsAssignableFrom(type))
                throw new NotSupportedException(message);
        }
    }

    /// <summary>A <see cref="Rule"/> whose operations keep its type.</summary>
    public class Rule<T> : Rule
    {
        internal Rule(string? name)
            : base(typeof(T), name)
        {
        }

        /// <summary>
        /// The casts here and below hold because each base method returns the rule it was called
        /// on. These members hide the base ones and do not override them.
        /// </summary>
        public new Rule<T> SetOptions(IEnumerable<KeyValuePair<string, object?>> options) => (Rule<T>)base.SetOptions(options);

        public new Rule<T> To(Type t) => (Rule<T>)base.To(t);

        public new Rule<T> To<TImplementation>() => To(typeof(TImplementation));

        public new Rule<T> AsItIs() => (Rule<T>)base.AsItIs();

        public Rule<T> FromCustomConstructor(Func<Rule, T> constructor) => (Rule<T>)base.FromCustomConstructor(constructor);

        public new Rule<T> AsSingleton(bool stopBeingLazy = false) => (Rule<T>)base.AsSingleton(stopBeingLazy);

        public new Rule<T> ToSingleInstance(object instance) => (Rule<T>)base.ToSingleInstance(instance);

        public new Rule<T> Complex() => (Rule<T>)base.Complex();

        public new Rule<T> HardReset() => (Rule<T>)base.HardReset();

        public new T? Resolve() => As<T>(base.Resolve());
    }
}
