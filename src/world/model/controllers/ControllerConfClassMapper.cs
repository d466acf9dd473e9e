/*
 * Keeps, for each controller base type, one mapper from configuration classes to controller types.
 * `For` finds or makes that mapper, `Map` fills it and `Resolve` reads it.
 * `SWEntity.GetController` looks up with `createIfNull` false, so a family that nobody has mapped
 * yields null and gains no empty mapper.
 */
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Records, for a family of controllers, which one belongs to which configuration class.</summary>
/// <remarks>Types are held weakly, so that an entry goes with the sub-app that owns its class.</remarks>
public static class ControllerConfClassMapper
{
    private static readonly ConditionalWeakTable<Type, ConfClassMapper> Mappers = [];

    public static ConfClassMapper? For(Type controllerBaseType, bool createIfNull = true) => createIfNull
        ? Mappers.GetValue(controllerBaseType, CreateMapper)
        : Mappers.TryGetValue(controllerBaseType, out var mapper) ? mapper : null;

    public static ConfClassMapper<TControllerBase>? For<TControllerBase>(bool createIfNull = true)
        where TControllerBase : EntityControllerBase =>
        For(typeof(TControllerBase), createIfNull) as ConfClassMapper<TControllerBase>;

    /// <summary>
    /// Builds the closed generic class although the table stores the base type, because the generic
    /// `For` casts with `as` and would return null for a plain `ConfClassMapper`. A family outside
    /// `EntityControllerBase` breaks the generic constraint, so `MakeGenericType` throws.
    /// </summary>
    private static ConfClassMapper CreateMapper(Type family) =>
        (ConfClassMapper)Activator.CreateInstance(typeof(ConfClassMapper<>).MakeGenericType(family))!;

    /// <summary>The pairs of one family.</summary>
    public class ConfClassMapper(Type baseType)
    {
        private readonly ConditionalWeakTable<Type, Type> _controllerTypes = [];

        public ConfClassMapper Map(Type confType, Type controllerType)
        {
            ArgumentNullException.ThrowIfNull(confType);
            ArgumentNullException.ThrowIfNull(controllerType);
            if (!baseType.IsAssignableFrom(controllerType))
                throw new InvalidCastException(nameof(controllerType));

            // Mapping a configuration class again replaces its earlier controller type instead of
            // throwing.
            _controllerTypes.AddOrUpdate(confType, controllerType);
            return this;
        }

        public Type? Resolve(Type confType)
        {
            ArgumentNullException.ThrowIfNull(confType);
            // Matches the exact class only: a class derived from a mapped one resolves to null
            // until it is mapped itself.
            return _controllerTypes.TryGetValue(confType, out var controllerType) ? controllerType : null;
        }

        public Type? Resolve<TConfClass>() => Resolve(typeof(TConfClass));
    }

    /// <inheritdoc/>
    public sealed class ConfClassMapper<TControllerBase>() : ConfClassMapper(typeof(TControllerBase))
        where TControllerBase : EntityControllerBase
    {
        public ConfClassMapper<TControllerBase> Map<TConfClass, TController>() where TController : TControllerBase
        {
            Map(typeof(TConfClass), typeof(TController));
            return this;
        }
    }
}
