/*
 * Reads the metadata and method bodies of an assembly file and lists which of its types use which
 * others, without loading it for execution. Read walks the type definitions and hands each to
 * Scan, which visits the type's members and decodes the instructions of its methods. Handles are
 * resolved by Entity and signatures by NameProvider, and both end in Add, which filters, removes
 * duplicates and records the use. Scan remembers the type being visited, so everything Add
 * receives is charged to that type.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Archipel.Tests.Architecture;

/// <summary>
/// Reads, from a compiled assembly file, every use one of its types makes of another of its own
/// types: base types and interfaces, fields, signatures of methods, properties and events, generic
/// constraints, attributes, locals, and every type, field and method a method body touches. Only
/// uses within the assembly are reported; the framework is not a layer.
/// </summary>
public static class AssemblyTypeUses
{
    /// <summary>
    /// Maps each instruction code to the kind of operand that follows it, taken from the runtime's
    /// own list. The keys are signed shorts, so two-byte codes, which begin with 0xFE, are negative
    /// here.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value, code => code.OperandType);

    /// <summary>
    /// The reader works on the open file, so the whole scan has to finish before the stream and
    /// PEReader are disposed. The result holds plain strings and stays usable afterwards.
    /// </summary>
    public static IReadOnlyList<TypeUse> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var scan = new Scan(reader, pe);
        foreach (var handle in reader.TypeDefinitions)
        {
            scan.Type(handle);
        }
        return scan.Uses;
    }

    private sealed class Scan(MetadataReader reader, PEReader pe)
    {
        private readonly NameProvider names = new();
        /// <summary>
        /// Keyed by using type, used type and place: the same use repeated in one method is listed
        /// once, while a use in another method gets its own entry.
        /// </summary>
        private readonly HashSet<(string, string, string)> seen = [];
        /// <summary>
        /// Set by Type for the type being visited and read by Add, so Type must assign both before
        /// it visits any member.
        /// </summary>
        private string currentName = "";
        private string currentNamespace = "";

        public List<TypeUse> Uses { get; } = [];

        public void Type(TypeDefinitionHandle handle)
        {
            currentName = NameProvider.FullName(reader, handle);
            currentNamespace = NameProvider.Namespace(reader, handle);
            // Types outside the Archipel namespaces, such as the <Module> entry, are not reported
            // as users.
            if (!currentNamespace.StartsWith("Archipel", StringComparison.Ordinal))
            {
                return;
            }
            var type = reader.GetTypeDefinition(handle);
            // Interfaces have no base type, so the handle can be nil.
            if (!type.BaseType.IsNil)
            {
                Entity(type.BaseType, "base type");
            }
            foreach (var implementation in type.GetInterfaceImplementations())
            {
                Entity(reader.GetInterfaceImplementation(implementation).Interface, "interface");
            }
            Generics(type.GetGenericParameters(), "type constraint");
            Attributes(type.GetCustomAttributes(), "attribute");
            foreach (var fieldHandle in type.GetFields())
            {
                var field = reader.GetFieldDefinition(fieldHandle);
                var where = "field " + reader.GetString(field.Name);
                Add(field.DecodeSignature(names, null), where);
                Attributes(field.GetCustomAttributes(), where);
            }
            foreach (var propertyHandle in type.GetProperties())
            {
                var property = reader.GetPropertyDefinition(propertyHandle);
                var where = "property " + reader.GetString(property.Name);
                // Metadata stores a property's signature in the shape of a method's: the return
                // type is the property's type and the parameters are those of an indexer.
                Signature(property.DecodeSignature(names, null), where);
                Attributes(property.GetCustomAttributes(), where);
            }
            foreach (var eventHandle in type.GetEvents())
            {
                var @event = reader.GetEventDefinition(eventHandle);
                Entity(@event.Type, "event " + reader.GetString(@event.Name));
            }
            foreach (var methodHandle in type.GetMethods())
            {
                Method(methodHandle);
            }
        }

        private void Method(MethodDefinitionHandle handle)
        {
            var method = reader.GetMethodDefinition(handle);
            var where = "method " + reader.GetString(method.Name);
            Signature(method.DecodeSignature(names, null), where);
            Generics(method.GetGenericParameters(), where);
            Attributes(method.GetCustomAttributes(), where);
            // Attributes on the return value are found here too, since metadata keeps them on a
            // parameter row of their own.
            foreach (var parameterHandle in method.GetParameters())
            {
                Attributes(reader.GetParameter(parameterHandle).GetCustomAttributes(), where);
            }
            // A zero address means there is no body to read, as for abstract and interface
            // methods.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // The handle is nil when a method declares no locals. Locals matter because a type may
            // appear in a body as nothing but a variable's type.
            if (!body.LocalSignature.IsNil)
            {
                var locals = reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null);
                foreach (var local in locals)
                {
                    Add(local, where + " (local)");
                }
            }
            var il = body.GetILReader();
            // Instructions have no separators, so each pass must consume one code and exactly its
            // operand. One byte too many or too few would make operand bytes read as codes from
            // there on.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE announces a two-byte code. For example 0xFE followed by 0x16 becomes
                // 0xFE16, which is -490 as a short and matches the table's signed key.
                if (code == 0xFE)
                {
                    code = (short)(0xFE00 | il.ReadByte());
                }
                switch (OperandTypes[code])
                {
                    // These operands are four-byte metadata tokens naming a field, method or type,
                    // so they are the ones that can reveal a use.
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()), where);
                        break;
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.ReadByte();
                        break;
                    case OperandType.InlineVar:
                        il.ReadInt16();
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.ReadInt64();
                        break;
                    // A switch stores its number of targets and then four bytes for each: three
                    // targets take 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch:
                        var count = il.ReadInt32();
                        for (var i = 0; i < count; i++)
                        {
                            il.ReadInt32();
                        }
                        break;
                    // The remaining kinds, among them long branches, 32-bit integers, strings and
                    // short floats, all take four bytes.
                    default:
                        il.ReadInt32();
                        break;
                }
            }
        }

        /// <summary>
        /// Reduces a handle to type names, following members to the type that declares them and
        /// extending the place text on the way. Kinds without a case, such as references to types
        /// of other assemblies, add nothing.
        /// </summary>
        private void Entity(EntityHandle handle, string where)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Add([NameProvider.FullName(reader, (TypeDefinitionHandle)handle)], where);
                    break;
                case HandleKind.TypeSpecification:
                    Add(reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(names, null), where);
                    break;
                case HandleKind.FieldDefinition:
                    var field = reader.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Entity(field.GetDeclaringType(), where + " -> field " + reader.GetString(field.Name));
                    break;
                case HandleKind.MethodDefinition:
                    // The declaring type counts as used. A call to Counter.Count inside Call is
                    // recorded against Counter as "method Call -> Count".
                    var method = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Entity(method.GetDeclaringType(), where + " -> " + reader.GetString(method.Name));
                    break;
                case HandleKind.MethodSpecification:
                    // A generic method called with concrete arguments uses both the method's
                    // declaring type and each type argument.
                    var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instantiation.Method, where);
                    foreach (var argument in instantiation.DecodeSignature(names, null))
                    {
                        Add(argument, where);
                    }
                    break;
                // Covers members of other assemblies and of constructed generic types. For a
                // member of List<Item> the parent signature yields Item, although List itself is
                // foreign.
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    var memberWhere = where + " -> " + reader.GetString(member.Name);
                    Entity(member.Parent, memberWhere);
                    // Fields and methods encode their signatures differently, so the kind must be
                    // checked before choosing a decoder.
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        Signature(member.DecodeMethodSignature(names, null), memberWhere);
                    }
                    else
                    {
                        Add(member.DecodeFieldSignature(names, null), memberWhere);
                    }
                    break;
            }
        }

        private void Signature(MethodSignature<IReadOnlyList<string>> signature, string where)
        {
            Add(signature.ReturnType, where);
            foreach (var parameter in signature.ParameterTypes)
            {
                Add(parameter, where);
            }
        }

        private void Generics(GenericParameterHandleCollection parameters, string where)
        {
            foreach (var parameterHandle in parameters)
            {
                foreach (var constraint in reader.GetGenericParameter(parameterHandle).GetConstraints())
                {
                    Entity(reader.GetGenericParameterConstraint(constraint).Type, where);
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes, string where)
        {
            // An attribute is stored with its constructor, which leads Entity to the attribute's
            // type. On a type the place becomes "attribute (attribute) -> .ctor".
            foreach (var attribute in attributes)
            {
                Entity(reader.GetCustomAttribute(attribute).Constructor, where + " (attribute)");
            }
        }

        private void Add(IReadOnlyList<string> types, string where)
        {
            foreach (var type in types)
            {
                var typeNamespace = NamespaceOf(type);
                // Uses within the same namespace or of types outside Archipel cannot cross a
                // layer, so they are dropped before the duplicate check.
                if (typeNamespace == currentNamespace || !typeNamespace.StartsWith("Archipel", StringComparison.Ordinal))
                {
                    continue;
                }
                if (seen.Add((currentName, type, where)))
                {
                    Uses.Add(new TypeUse(currentName, currentNamespace, type, typeNamespace, where));
                }
            }
        }

        private static string NamespaceOf(string fullName)
        {
            // Nested names join with '+', so the part before it is the outermost type:
            // "Archipel.Tests.Architecture.AssemblyTypeUses+Scan" gives
            // "Archipel.Tests.Architecture". A name without a dot gives an empty namespace.
            var outer = fullName.Split('+')[0];
            var dot = outer.LastIndexOf('.');
            return dot < 0 ? "" : outer[..dot];
        }
    }

    /// <summary>Decodes a signature into the assembly's own types it names.</summary>
    private sealed class NameProvider : ISignatureTypeProvider<IReadOnlyList<string>, object?>
    {
        /// <summary>
        /// The answer for anything that is not a type of this assembly, so that callers can
        /// concatenate and loop without null checks.
        /// </summary>
        private static readonly IReadOnlyList<string> None = [];

        public static string FullName(MetadataReader reader, TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var name = reader.GetString(type.Name);
            var declaring = type.GetDeclaringType();
            // A nested type's own namespace is empty in metadata, so the name is built outward
            // through the declaring types.
            if (!declaring.IsNil)
            {
                return FullName(reader, declaring) + "+" + name;
            }
            var typeNamespace = reader.GetString(type.Namespace);
            return typeNamespace.Length == 0 ? name : typeNamespace + "." + name;
        }

        public static string Namespace(MetadataReader reader, TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var declaring = type.GetDeclaringType();
            // Takes the namespace of the outermost type, so nested types count towards the layer
            // they are written in.
            return declaring.IsNil ? reader.GetString(type.Namespace) : Namespace(reader, declaring);
        }

        public IReadOnlyList<string> GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind) =>
            [FullName(metadata, handle)];

        /// <summary>
        /// A reference points to another assembly, so it contributes no name.
        /// </summary>
        public IReadOnlyList<string> GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => None;

        public IReadOnlyList<string> GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Flattens the generic type and its arguments into one list: Dictionary&lt;Counter,
        /// List&lt;Item&gt;&gt; gives Counter and Item, as the two collection types come from the
        /// framework.
        /// </summary>
        public IReadOnlyList<string> GetGenericInstantiation(IReadOnlyList<string> genericType, ImmutableArray<IReadOnlyList<string>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(argument => argument)];

        public IReadOnlyList<string> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;

        /// <summary>
        /// Arrays, references, pointers and pinned locals wrap one type, so they pass its names
        /// through unchanged.
        /// </summary>
        public IReadOnlyList<string> GetArrayType(IReadOnlyList<string> elementType, ArrayShape shape) => elementType;

        public IReadOnlyList<string> GetSZArrayType(IReadOnlyList<string> elementType) => elementType;

        public IReadOnlyList<string> GetByReferenceType(IReadOnlyList<string> elementType) => elementType;

        public IReadOnlyList<string> GetPointerType(IReadOnlyList<string> elementType) => elementType;

        public IReadOnlyList<string> GetPinnedType(IReadOnlyList<string> elementType) => elementType;

        public IReadOnlyList<string> GetModifiedType(IReadOnlyList<string> modifier, IReadOnlyList<string> unmodifiedType, bool isRequired) => unmodifiedType;

        public IReadOnlyList<string> GetFunctionPointerType(MethodSignature<IReadOnlyList<string>> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(parameter => parameter)];

        /// <summary>
        /// A type parameter names no type by itself; its constraints are read separately by
        /// Scan.Generics. Since the index is not resolved, callers can pass null as the generic
        /// context.
        /// </summary>
        public IReadOnlyList<string> GetGenericMethodParameter(object? genericContext, int index) => None;

        public IReadOnlyList<string> GetGenericTypeParameter(object? genericContext, int index) => None;

        public IReadOnlyList<string> GetSentinelType() => None;
    }
}
