/*
 * Turns a compiled assembly into a sorted list of references between namespaces. Read walks the
 * type definitions and gives each a fresh Collector; CollectType and CollectBody feed it the
 * handles found in declarations, signatures and IL. The Collector resolves each handle to a
 * namespace and type name, and is also the provider that the signature decoder calls back, so
 * decoding is done for its effect on Types and the decoded results are dropped. Read then pairs
 * the collected names with the type they came from.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Valdry.Desktop.Tests.Architecture;

/// <summary>
/// Reads which namespaces the code of a compiled assembly refers to, from its metadata and IL rather than its
/// source: base types, interfaces, constraints, attributes, every signature and every token a method body
/// names. A fully qualified name in the source leaves the same reference as a using line, so both count.
/// </summary>
public static class NamespaceReferenceReader
{
    /// <summary>
    /// Maps each opcode to its operand kind, which tells CollectBody how many bytes to step over.
    /// Two-byte opcodes have negative keys: ceq, 0xFE01, is -511 as a short.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value, code => code.OperandType);

    public static IReadOnlyList<NamespaceReference> Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream);
    }

    /// <summary>Every reference from a type of a named namespace to a type of another named namespace, once per
    /// pair of types.</summary>
    public static IReadOnlyList<NamespaceReference> Read(Stream image)
    {
        // The PEReader takes over the stream and closes it when disposed, so a caller can't go on
        // using the image. The result holds only strings and outlives it.
        using var pe = new PEReader(image);
        var reader = pe.GetMetadataReader();
        var found = new HashSet<NamespaceReference>();
        // Nested types are listed here as well as reached through their outer type. Both routes
        // give the outer type's name, and the set drops the repeats.
        foreach (var handle in reader.TypeDefinitions)
        {
            var from = TypeName(reader, handle);
            // Types outside a namespace, such as the module's global type, have no place in a
            // layer table.
            if (from.Namespace.Length == 0)
            {
                continue;
            }

            var collector = new Collector(reader);
            CollectType(pe, reader, reader.GetTypeDefinition(handle), collector);
            foreach (var to in collector.Types.Where(to => to.Namespace.Length > 0 && to.Namespace != from.Namespace))
            {
                found.Add(new NamespaceReference(from.Namespace, from.Name, to.Namespace, to.Name));
            }
        }

        // Ordinal order makes the list, and messages built from it, the same on each run and under
        // each culture.
        return [.. found.OrderBy(reference => reference.ToString(), StringComparer.Ordinal)];
    }

    /// <summary>
    /// Collects what one type names in its declaration, members and method bodies, then does the
    /// same for its nested types with the same collector.
    /// </summary>
    private static void CollectType(PEReader pe, MetadataReader reader, TypeDefinition type, Collector collector)
    {
        // Nil for an interface, which Entity skips.
        collector.Entity(type.BaseType);
        foreach (var implementation in type.GetInterfaceImplementations())
        {
            collector.Entity(reader.GetInterfaceImplementation(implementation).Interface);
        }

        collector.Attributes(type.GetCustomAttributes());
        collector.GenericParameters(type.GetGenericParameters());
        foreach (var fieldHandle in type.GetFields())
        {
            var field = reader.GetFieldDefinition(fieldHandle);
            // The second argument is the generic context, which the collector has no use for.
            field.DecodeSignature(collector, null);
            collector.Attributes(field.GetCustomAttributes());
        }

        foreach (var propertyHandle in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(propertyHandle);
            property.DecodeSignature(collector, null);
            collector.Attributes(property.GetCustomAttributes());
        }

        foreach (var eventHandle in type.GetEvents())
        {
            var definition = reader.GetEventDefinition(eventHandle);
            collector.Entity(definition.Type);
            collector.Attributes(definition.GetCustomAttributes());
        }

        foreach (var methodHandle in type.GetMethods())
        {
            var method = reader.GetMethodDefinition(methodHandle);
            method.DecodeSignature(collector, null);
            collector.Attributes(method.GetCustomAttributes());
            collector.GenericParameters(method.GetGenericParameters());
            // A return value with attributes has a parameter row too, so those attributes are
            // included.
            foreach (var parameter in method.GetParameters())
            {
                collector.Attributes(reader.GetParameter(parameter).GetCustomAttributes());
            }

            // Zero means there is no IL body, as with abstract and extern methods.
            if (method.RelativeVirtualAddress != 0)
            {
                CollectBody(reader, pe.GetMethodBody(method.RelativeVirtualAddress), collector);
            }
        }

        // A lambda's or iterator's code lives in a nested type: it counts for the type that wrote it.
        foreach (var nested in type.GetNestedTypes())
        {
            CollectType(pe, reader, reader.GetTypeDefinition(nested), collector);
        }
    }

    /// <summary>
    /// Adds the types of locals, the caught exception types and the tokens in the instructions. The
    /// instruction loop has to consume each operand exactly, since the byte after it is read as the
    /// next opcode.
    /// </summary>
    private static void CollectBody(MetadataReader reader, MethodBodyBlock body, Collector collector)
    {
        if (!body.LocalSignature.IsNil)
        {
            collector.Entity(body.LocalSignature);
        }

        foreach (var region in body.ExceptionRegions)
        {
            // Nil for finally, fault and filter regions, which Entity skips.
            collector.Entity(region.CatchType);
        }

        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE introduces a two-byte opcode. The bytes FE 01 combine to 0xFE01, and the
            // unchecked cast wraps it to -511, the key Operands uses.
            if (code == 0xFE)
            {
                code = unchecked((short)(0xFE00 | il.ReadByte()));
            }

            switch (Operands[code])
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    // The token's top byte names the metadata table and the rest the row:
                    // 0x0100000A is row 10 of the type references.
                    collector.Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    // A switch stores its number of targets and then a four-byte offset for each,
                    // so 3 targets mean 12 more bytes to skip.
                    il.Offset += targets * 4;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.InlineString:
                case OperandType.ShortInlineR:
                    // A string operand is also a token, but it points to literal text and not to a
                    // type, so it is skipped like the plain four-byte values.
                    il.Offset += 4;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineNone:
                    break;
                default:
                    // With an unknown operand width the rest of the body would be read out of
                    // step, so reading stops here.
                    throw new InvalidDataException($"IL operand {Operands[code]} not understood");
            }
        }
    }

    /// <summary>
    /// Climbs to the outermost type, because a nested type's own namespace is empty in metadata. A
    /// class nested in Valdry.Core.GameDirector is therefore reported as GameDirector in
    /// Valdry.Core.
    /// </summary>
    private static (string Namespace, string Name) TypeName(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var declaring = type.GetDeclaringType();
        return declaring.IsNil
            ? (reader.GetString(type.Namespace), reader.GetString(type.Name))
            : TypeName(reader, declaring);
    }

    private static (string Namespace, string Name) TypeName(MetadataReader reader, TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        // A reference to a nested type has its enclosing type as scope; a top-level one is scoped
        // to an assembly or module and carries its own namespace.
        return type.ResolutionScope.Kind == HandleKind.TypeReference
            ? TypeName(reader, (TypeReferenceHandle)type.ResolutionScope)
            : (reader.GetString(type.Namespace), reader.GetString(type.Name));
    }

    /// <summary>Gathers the types named by handles and signatures; the signature decoder calls it back for
    /// each type it meets, so a generic argument or an array's element counts as well.</summary>
    private sealed class Collector(MetadataReader reader) : ISignatureTypeProvider<object?, object?>
    {
        /// <summary>
        /// Handles already resolved for this collector, so a type or method used many times is
        /// decoded once.
        /// </summary>
        private readonly HashSet<EntityHandle> seen = [];

        public HashSet<(string Namespace, string Name)> Types { get; } = [];

        public void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
            {
                // The attribute's type is reached through its constructor, which is either a
                // method definition or a member reference.
                Entity(reader.GetCustomAttribute(attribute).Constructor);
            }
        }

        public void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var parameter in parameters)
            {
                foreach (var constraint in reader.GetGenericParameter(parameter).GetConstraints())
                {
                    Entity(reader.GetGenericParameterConstraint(constraint).Type);
                }
            }
        }

        /// <summary>
        /// Resolves a handle to the types behind it, calling itself for handles that lead to
        /// others. Nil and repeated handles return at once, so callers needn't check, and kinds
        /// without a case add nothing.
        /// </summary>
        public void Entity(EntityHandle handle)
        {
            if (handle.IsNil || !seen.Add(handle))
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Types.Add(TypeName(reader, (TypeDefinitionHandle)handle));
                    break;
                case HandleKind.TypeReference:
                    Types.Add(TypeName(reader, (TypeReferenceHandle)handle));
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as a list of Text has no name of its own; decoding
                    // it calls back with the list type and with Text.
                    reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = reader.GetFieldDefinition((FieldDefinitionHandle)handle);
                    // Using a field counts for the type that declares it as well as for the
                    // field's own type.
                    Entity(field.GetDeclaringType());
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    var method = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Entity(method.GetDeclaringType());
                    method.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    // Fields and methods of other types share this handle kind but have different
                    // signature forms, so the kind picks the decoder.
                    if (member.GetKind() == MemberReferenceKind.Field)
                    {
                        member.DecodeFieldSignature(this, null);
                    }
                    else
                    {
                        member.DecodeMethodSignature(this, null);
                    }

                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call such as AddComponent with Canvas as its argument names both
                    // the method, resolved here, and Canvas, found by decoding the instantiation.
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // Local variable lists come from CollectBody; the other form belongs to calls
                    // through a function pointer.
                    if (signature.GetKind() == StandaloneSignatureKind.LocalVariables)
                    {
                        signature.DecodeLocalSignature(this, null);
                    }
                    else
                    {
                        signature.DecodeMethodSignature(this, null);
                    }

                    break;
            }
        }

        /// <summary>
        /// This and the next two callbacks are where signatures reach Entity. The null they return
        /// is never looked at.
        /// </summary>
        public object? GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return null;
        }

        public object? GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return null;
        }

        public object? GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return null;
        }

        /// <summary>
        /// The decoder has already reported the modifier and the modified type through the
        /// callbacks above, so this and the other composite shapes below have nothing left to add.
        /// </summary>
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;

        public object? GetArrayType(object? elementType, ArrayShape shape) => null;

        public object? GetByReferenceType(object? elementType) => null;

        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;

        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;

        /// <summary>
        /// A generic parameter is only an index here; the types in its constraints are gathered by
        /// GenericParameters.
        /// </summary>
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;

        public object? GetGenericTypeParameter(object? genericContext, int index) => null;

        public object? GetPinnedType(object? elementType) => null;

        public object? GetPointerType(object? elementType) => null;

        /// <summary>
        /// Built-in types such as int and string appear in signatures as a code without a handle,
        /// so they add no name.
        /// </summary>
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;

        public object? GetSZArrayType(object? elementType) => null;
    }
}
