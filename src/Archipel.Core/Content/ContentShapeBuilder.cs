/*
 * Turns CLR types, by reflection, into a graph of ContentShape and ObjectPlan objects that tells
 * the binder how each value is written. DefinitionShape plans a definition class member by member;
 * BuildPlan asks MemberShape, which asks ShapeOf, which comes back to BuildPlan for nested classes
 * and structs. ContentLoader runs it over the registered kinds before it touches the data folder.
 * Shapes are cached first and filled in afterwards, which lets types refer to themselves. A call
 * that throws can leave a half-filled shape in the cache, so the builder must be dropped after an
 * exception.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Archipel.Content;

/// <summary>
/// Works out, once per load, how every type reachable from the registered definitions is written.
/// A type the format cannot express is a programming error and throws before any file is read.
/// </summary>
internal sealed class ContentShapeBuilder(ContentSchema schema)
{
    /// <summary>
    /// Shapes as seen from a member, element or component. A definition class is stored here as a
    /// reference, so its full object shape needs the separate table below.
    /// </summary>
    private readonly Dictionary<Type, ContentShape> shapes = [];
    private readonly Dictionary<Type, ContentShape> definitions = [];
    /// <summary>
    /// Reads the nullable annotations of reference types: string and string? are the same Type, so
    /// only this tells them apart.
    /// </summary>
    private readonly NullabilityInfoContext nullability = new();

    /// <summary>The definition itself, as written at the top of a file; elsewhere its type means a reference.</summary>
    public ContentShape DefinitionShape(ContentKind kind)
    {
        if (!definitions.TryGetValue(kind.Type, out var shape))
        {
            shape = new ContentShape(ShapeKind.Object, kind.Type);
            definitions.Add(kind.Type, shape);
            shape.Object = BuildPlan(kind.Type);
        }

        return shape;
    }

    /// <summary>
    /// The order of the tests carries meaning. A registered reader wins over the built-in handling,
    /// so it can admit a type refused further down, such as DateTime. Strings, arrays and the
    /// read-only interfaces must return before the general IEnumerable test, which would refuse
    /// them too.
    /// </summary>
    public ContentShape ShapeOf(Type type)
    {
        if (shapes.TryGetValue(type, out var known))
        {
            return known;
        }

        if (schema.Readers.TryGetValue(type, out var reader))
        {
            return Remember(new ContentShape(ShapeKind.Custom, type) { Reader = reader });
        }

        // MemberShape unwraps a nullable member before calling here, so this catches nested uses
        // such as IReadOnlyList<int?>.
        if (Nullable.GetUnderlyingType(type) is not null)
        {
            throw Unsupported(type, "nullable values are only allowed as members");
        }

        var simple = SimpleKind(type);
        if (simple is { } kind)
        {
            return Remember(new ContentShape(kind, type));
        }

        if (type.IsEnum)
        {
            return Remember(new ContentShape(ShapeKind.Enum, type) { Names = Enum.GetNames(type) });
        }

        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
            {
                throw Unsupported(type, "only one-dimensional arrays are supported");
            }

            var array = Remember(new ContentShape(ShapeKind.Array, type));
            array.Element = ShapeOf(type.GetElementType()!);
            return array;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>))
            {
                var list = Remember(new ContentShape(ShapeKind.List, type));
                list.Element = ShapeOf(arguments[0]);
                return list;
            }

            if (definition == typeof(IReadOnlyDictionary<,>))
            {
                var key = ShapeOf(arguments[0]);
                // The test looks at the shape, not the CLR type: an enumeration with a registered
                // reader has the shape Custom and is refused as a key.
                if (key.Kind is not (ShapeKind.String or ShapeKind.Enum))
                {
                    throw Unsupported(type, "dictionary keys must be strings or enumerations");
                }

                var dictionary = Remember(new ContentShape(ShapeKind.Dictionary, type) { Key = key });
                dictionary.Element = ShapeOf(arguments[1]);
                return dictionary;
            }
        }

        // Without this stop, a List<T> or HashSet<T> would fall through to the end and be planned
        // as an object with members.
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
        {
            throw Unsupported(type, "declare collections as IReadOnlyList<T>, T[] or IReadOnlyDictionary<K, V>, so definitions stay read-only");
        }

        // Must come before the object plan at the end, or a member of a definition type would be
        // read as a nested object instead of an identifier. The match is on the exact type.
        if (schema.Kinds.FirstOrDefault(k => k.Type == type) is { } referenced)
        {
            return Remember(new ContentShape(ShapeKind.Reference, type) { Referenced = referenced });
        }

        // Only abstract types and interfaces become polymorphic. A concrete base class goes on to
        // the object plan and is read as exactly that class, even if components derive from it.
        if (type.IsAbstract || type.IsInterface)
        {
            var candidates = schema.Components
                .Where(pair => type.IsAssignableFrom(pair.Value))
                .ToDictionary(pair => pair.Key, pair => pair.Value, StringComparer.OrdinalIgnoreCase);
            // A base class is a family that grows with the game and may still be empty (its elements
            // are then unknown types at load time); an interface nobody implements is a wrong declaration.
            if (candidates.Count == 0 && type.IsInterface)
            {
                throw Unsupported(type, "it is an interface and no registered component derives from it");
            }

            var polymorphic = Remember(new ContentShape(ShapeKind.Polymorphic, type) { Candidates = candidates });
            // The results are not used here, but the calls put each candidate in the cache, so a
            // component the format cannot express throws now and not when a file first names it.
            foreach (var candidate in candidates.Values)
            {
                ShapeOf(candidate);
            }

            return polymorphic;
        }

        if (type.IsPrimitive || type == typeof(decimal) || type == typeof(DateTime) || type == typeof(object) || type.IsPointer)
        {
            throw Unsupported(type, "use int, long, float, double, bool, string or an enumeration");
        }

        // Stored before its plan exists. For a class Node with an IReadOnlyList<Node> member, the
        // plan asks for the list, the list asks for Node again and gets this same shape, which
        // ends the recursion. While building, only the Kind of a returned shape may be relied on;
        // Object and Element can still be null.
        var shape = Remember(new ContentShape(ShapeKind.Object, type));
        shape.Object = BuildPlan(type);
        return shape;
    }

    private static ShapeKind? SimpleKind(Type type) =>
        type == typeof(int) ? ShapeKind.Int
        : type == typeof(long) ? ShapeKind.Long
        : type == typeof(float) ? ShapeKind.Float
        : type == typeof(double) ? ShapeKind.Double
        : type == typeof(bool) ? ShapeKind.Bool
        : type == typeof(string) ? ShapeKind.String
        : null;

    private ContentShape Remember(ContentShape shape)
    {
        shapes[shape.Type] = shape;
        return shape;
    }

    /// <summary>
    /// Members come from the chosen constructor first, then from public setters, then from writable
    /// fields. That order matters because IsCovered skips what is already planned.
    /// </summary>
    private ObjectPlan BuildPlan(Type type)
    {
        var plan = new ObjectPlan(type) { IsComponent = schema.Components.Values.Contains(type) };
        var readable = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
            .Select(p => (p.Name, Type: p.PropertyType))
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, Type: f.FieldType)))
            .ToList();

        var constructor = ChooseConstructor(type, readable);
        // A struct is exempt because it can be created zeroed without any declared constructor.
        if (constructor is null && !type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw Unsupported(type, "give it a public parameterless constructor or one whose parameters match its properties");
        }

        var parameters = constructor?.GetParameters() ?? [];
        plan.Constructor = constructor;
        plan.ParameterCount = parameters.Length;
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            // The file uses the member's spelling, not the parameter's: a parameter cooldown that
            // matches the property Cooldown is written "Cooldown".
            var name = readable.First(r => string.Equals(r.Name, parameter.Name, StringComparison.OrdinalIgnoreCase)).Name;
            var (shape, allowsNull) = MemberShape(type, name, parameter.ParameterType, () => nullability.Create(parameter).WriteState);
            // Constructor arguments are needed when the object is created, but a reference is
            // resolved only after every file is read.
            if (shape.Kind == ShapeKind.Reference)
            {
                throw Unsupported(type, "the reference " + name + " must be a settable property, not a constructor parameter");
            }

            plan.Members.Add(name, new MemberPlan
            {
                Name = name,
                Shape = shape,
                AllowsNull = allowsNull,
                IsRequired = !parameter.HasDefaultValue,
                ConstructorIndex = i,
                DefaultArgument = DefaultArgument(parameter),
            });
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An init accessor counts as a public setter here. For a record Cost(int Amount),
            // Amount is already planned as constructor argument 0; adding it again would throw on
            // the duplicate key.
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0 || IsCovered(plan, property))
            {
                continue;
            }

            var (shape, allowsNull) = MemberShape(type, property.Name, property.PropertyType, () => nullability.Create(property).WriteState);
            AddSetter(plan, property, shape, allowsNull, property.SetValue);
        }

        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A readonly field can be filled only through a matching constructor parameter.
            if (field.IsInitOnly || IsCovered(plan, field))
            {
                continue;
            }

            var (shape, allowsNull) = MemberShape(type, field.Name, field.FieldType, () => nullability.Create(field).WriteState);
            AddSetter(plan, field, shape, allowsNull, field.SetValue);
        }

        return plan;
    }

    private static bool IsCovered(ObjectPlan plan, MemberInfo member) =>
        member.IsDefined(typeof(ContentIgnoreAttribute)) || plan.Members.ContainsKey(member.Name);

    private static void AddSetter(ObjectPlan plan, MemberInfo member, ContentShape shape, bool allowsNull, Action<object, object?> set)
    {
        // A reference is assigned once every definition exists; on a struct that would land on a copy.
        if (shape.Kind == ShapeKind.Reference && plan.Type.IsValueType)
        {
            throw Unsupported(plan.Type, "the reference " + member.Name + " needs a class, not a struct");
        }

        plan.Members.Add(member.Name, new MemberPlan
        {
            Name = member.Name,
            Shape = shape,
            AllowsNull = allowsNull,
            IsRequired = member.IsDefined(typeof(RequiredMemberAttribute)),
            Set = set,
        });
    }

    /// <summary>
    /// Gives int? the shape of int with null allowed, and a plain int no null. A reference type
    /// allows null only when annotated so; one compiled without annotations reports Unknown and
    /// refuses null. The state is passed as a function so that it is worked out for reference types
    /// only.
    /// </summary>
    private (ContentShape Shape, bool AllowsNull) MemberShape(Type owner, string name, Type type, Func<NullabilityState> state)
    {
        try
        {
            if (Nullable.GetUnderlyingType(type) is { } underlying)
            {
                return (ShapeOf(underlying), true);
            }

            return (ShapeOf(type), !type.IsValueType && state() == NullabilityState.Nullable);
        }
        catch (InvalidOperationException ex)
        {
            // Name the member chain, so the faulty declaration is found without a debugger.
            throw new InvalidOperationException(owner.Name + "." + name + ": " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Picks the longest public constructor whose parameters all match a readable member by name,
    /// ignoring case, and by exact type. With members X and Y, (int x, int y) wins over (int x). A
    /// lone parameter of the type itself is passed over, as in a copy constructor. Null means none
    /// fits, and BuildPlan then demands a parameterless one for classes.
    /// </summary>
    private static ConstructorInfo? ChooseConstructor(Type type, List<(string Name, Type Type)> readable) =>
        type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .Where(c => c.GetParameters().Length > 0)
            .Where(c => c.GetParameters().All(p => readable.Any(r =>
                string.Equals(r.Name, p.Name, StringComparison.OrdinalIgnoreCase) && r.Type == p.ParameterType)))
            .Where(c => !(c.GetParameters() is [var only] && only.ParameterType == type))
            .OrderByDescending(c => c.GetParameters().Length)
            .FirstOrDefault();

    /// <summary>
    /// Reflection reports the default of a struct parameter declared "= default" as null, so a
    /// zeroed instance is made instead; an int? with default null stays null. A parameter without a
    /// default gets the same zero or null.
    /// </summary>
    private static object? DefaultArgument(ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        if (!parameter.HasDefaultValue || parameter.DefaultValue is null or DBNull)
        {
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        }

        var enumType = Nullable.GetUnderlyingType(type) ?? type;
        // Reflection can hand over an enumeration default as its bare number, notably for a
        // nullable enumeration, so it is turned back into the enumeration type.
        return enumType.IsEnum ? Enum.ToObject(enumType, parameter.DefaultValue) : parameter.DefaultValue;
    }

    /// <summary>
    /// MemberShape catches this exception type to put the member's name in front; another type
    /// would lose that chain.
    /// </summary>
    private static InvalidOperationException Unsupported(Type type, string reason) =>
        new(type.Name + " cannot be read from content: " + reason + ".");
}
