/*
 * Walks by reflection through the exported types of the assembly that holds Physics and fails when
 * a type of Jitter2 or Aether.Physics2D shows in a member, a base type or an interface. Foreign
 * judges a single type, the query gathers the names of offenders, and the assertion runs the
 * query.
 */
using System.Reflection;

namespace Lumwick.Platform.Tests;

public sealed class PublicSurfaceTests
{
    [Fact]
    public void No_type_of_the_solvers_shows_in_the_public_surface()
    {
        // Reflection counts protected members as non-public, so both kinds are fetched and the
        // private ones dropped below.
        const BindingFlags visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.DeclaredOnly;
        // Wrapped types are opened step by step: a list of arrays leads to the array and then to
        // its element.
        bool Foreign(Type type) =>
            type.Assembly.GetName().Name is "Jitter2" or "Aether.Physics2D" || (type.HasElementType && Foreign(type.GetElementType()!))
            || (type.IsGenericType && type.GetGenericArguments().Any(Foreign));

        // Events fall to the default case, but their accessors also come up as methods, whose
        // handler parameter is checked.
        var leaks = typeof(Physics).Assembly.GetExportedTypes()
            .SelectMany(type => type.GetMembers(visible).Select(member => (type, member)))
            .Where(pair => pair.member switch
            {
                FieldInfo field => (field.IsPublic || field.IsFamily) && Foreign(field.FieldType),
                PropertyInfo property => property.GetAccessors().Any(accessor => accessor.IsPublic || accessor.IsFamily)
                    && Foreign(property.PropertyType),
                MethodBase method => (method.IsPublic || method.IsFamily)
                    && (method.GetParameters().Any(parameter => Foreign(parameter.ParameterType))
                        || (method is MethodInfo returning && Foreign(returning.ReturnType))),
                _ => false,
            })
            .Select(pair => $"{pair.type.Name}.{pair.member.Name}")
            .Concat(typeof(Physics).Assembly.GetExportedTypes()
                .Where(type => type.BaseType is { } parent && Foreign(parent) || type.GetInterfaces().Any(Foreign))
                .Select(type => type.Name));

        Assert.Empty(leaks);
    }
}
