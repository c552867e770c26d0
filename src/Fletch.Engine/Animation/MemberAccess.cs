using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Animation;

// A compiled getter and setter for a float, vector or colour field or property of a component
// type, carrying the value as a Vector4. Compiled once per type and member for the process.
internal sealed class MemberAccess
{
    static readonly ConcurrentDictionary<(Type, string), MemberAccess?> cache = new();

    public required Func<Component, Vector4> Get { get; init; }
    public required Action<Component, Vector4> Set { get; init; }
    public required ValueKind Kind { get; init; }

    /// <summary>The access to a public field or property, or null when there is none of a type clips can drive.</summary>
    public static MemberAccess? Find(Type componentType, string member) =>
        cache.GetOrAdd((componentType, member), key => Compile(key.Item1, key.Item2));

    static MemberAccess? Compile(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var property = type.GetProperty(name, flags);
        var field = property is null ? type.GetField(name, flags) : null;
        Type? valueType = property?.PropertyType ?? field?.FieldType;
        if (valueType is null) return null;
        if (property is not null && (!property.CanRead || !property.CanWrite || property.SetMethod is not { IsPublic: true })) return null;
        if (field is not null && (field.IsInitOnly || field.IsLiteral)) return null;
        ValueKind? kind = valueType == typeof(float) ? ValueKind.Float
            : valueType == typeof(Vector2) ? ValueKind.Vector2
            : valueType == typeof(Vector3) ? ValueKind.Vector3
            : valueType == typeof(Vector4) ? ValueKind.Vector4
            : valueType == typeof(Color) ? ValueKind.Color
            : null;
        if (kind is null) return null;

        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(Vector4), "value");
        var instance = Expression.Convert(component, type);
        Expression access = property is not null ? Expression.Property(instance, property) : Expression.Field(instance, field!);

        var getter = Expression.Lambda<Func<Component, Vector4>>(ToVector4(access, kind.Value), component).Compile();
        var setter = Expression.Lambda<Action<Component, Vector4>>(Expression.Assign(access, FromVector4(value, kind.Value)), component, value).Compile();
        return new MemberAccess { Get = getter, Set = setter, Kind = kind.Value };
    }

    static Expression ToVector4(Expression v, ValueKind kind)
    {
        var ctor = typeof(Vector4).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!;
        Expression zero = Expression.Constant(0f);
        Expression F(string member) => Expression.PropertyOrField(v, member);
        return kind switch
        {
            ValueKind.Float => Expression.New(ctor, v, zero, zero, zero),
            ValueKind.Vector2 => Expression.New(ctor, F("X"), F("Y"), zero, zero),
            ValueKind.Vector3 => Expression.New(ctor, F("X"), F("Y"), F("Z"), zero),
            ValueKind.Color => Expression.New(ctor, F("R"), F("G"), F("B"), F("A")),
            _ => v,
        };
    }

    static Expression FromVector4(ParameterExpression v, ValueKind kind)
    {
        Expression F(string member) => Expression.Field(v, member);
        return kind switch
        {
            ValueKind.Float => F("X"),
            ValueKind.Vector2 => Expression.New(typeof(Vector2).GetConstructor([typeof(float), typeof(float)])!, F("X"), F("Y")),
            ValueKind.Vector3 => Expression.New(typeof(Vector3).GetConstructor([typeof(float), typeof(float), typeof(float)])!, F("X"), F("Y"), F("Z")),
            ValueKind.Color => Expression.New(typeof(Color).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!, F("X"), F("Y"), F("Z"), F("W")),
            _ => v,
        };
    }
}
