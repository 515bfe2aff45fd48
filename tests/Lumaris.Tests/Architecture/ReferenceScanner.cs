/*
 * Lists which outermost types a compiled assembly uses, by reading its metadata and IL without
 * loading it for execution. Scan opens the file and gives each outermost type a fresh Sink, which
 * CollectType fills by walking the type's members, method bodies and nested types. Handles and IL
 * tokens go to Sink directly, while signatures are decoded by Provider, whose callbacks report
 * named types back to the same Sink. CollectType sets Sink.Via before each step, and that text
 * becomes the reason stored with a newly found type.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Lumaris.Tests.Architecture;

/// <summary>One type using another: the outermost declaring types of both ends, by full name.</summary>
public readonly record struct TypeUse(string FromNamespace, string FromType, string ToNamespace, string ToType, string Via);

/// <summary>
/// Reads a compiled assembly's metadata and lists every type each of its types uses: base type, interfaces,
/// generic constraints, attributes, fields, method, property and event signatures, locals and every type, method
/// and field token in the method bodies. Nested and compiler-made types (closures, iterators) count as their
/// outermost declaring type.
/// </summary>
public static class ReferenceScanner
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ceq,
    /// 0xFE01, is stored under -511. Tokens builds its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null))
        .ToDictionary(o => o.Value);

    public static List<TypeUse> Scan(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var uses = new List<TypeUse>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var (fromNs, fromName) = Outermost(reader, handle);
            if (reader.GetTypeDefinition(handle).IsNested) continue; // scanned with their outermost type
            if (fromName.StartsWith('<')) continue; // <Module>, <PrivateImplementationDetails>
            // One Sink for each outermost type, because it drops repeats: with a shared one, a
            // target used by two types would be listed for the first alone.
            var sink = new Sink(reader);
            CollectType(pe, reader, reader.GetTypeDefinition(handle), sink);
            foreach (var (ns, name, via) in sink.Found)
            {
                // A nested type that uses its outer type or a sibling is reduced to the same pair,
                // so this also drops uses within one outermost type.
                if (ns == fromNs && name == fromName) continue;
                uses.Add(new TypeUse(fromNs, fromName, ns, name, via));
            }
        }
        return uses;
    }

    /// <summary>The full names of the assembly's own outermost types (not those the compiler adds).</summary>
    public static List<string> TypeNames(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            string ns = reader.GetString(type.Namespace), name = reader.GetString(type.Name);
            // The compiler can embed attribute types with ordinary names in System and Microsoft
            // namespaces, so the '<' check alone would let them through.
            if (type.IsNested || name.StartsWith('<') || ns.StartsWith("System.", StringComparison.Ordinal)
                || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) continue;
            names.Add(ns.Length == 0 ? name : ns + "." + name);
        }
        return names;
    }

    /// <summary>
    /// The order of the steps decides the reported reason, since Sink keeps the first place a type
    /// is seen: a type that is both the base and the type of a field is reported as "base type".
    /// Via must be set before the step it describes.
    /// </summary>
    private static void CollectType(PEReader pe, MetadataReader reader, TypeDefinition type, Sink sink)
    {
        sink.Via = "base type";
        // Interfaces have no base type; their nil handle is ignored by Entity.
        sink.Entity(type.BaseType);
        sink.Via = "interface";
        foreach (var i in type.GetInterfaceImplementations()) sink.Entity(reader.GetInterfaceImplementation(i).Interface);
        sink.Via = "generic constraint";
        GenericConstraints(reader, type.GetGenericParameters(), sink);
        sink.Via = "attribute";
        Attributes(reader, type.GetCustomAttributes(), sink);

        foreach (var f in type.GetFields())
        {
            var field = reader.GetFieldDefinition(f);
            sink.Via = "field " + reader.GetString(field.Name);
            // The decoded result is thrown away; the call matters because Provider records the
            // named types while the signature is read.
            field.DecodeSignature(sink.Provider, null);
            Attributes(reader, field.GetCustomAttributes(), sink);
        }
        foreach (var p in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(p);
            sink.Via = "property " + reader.GetString(property.Name);
            property.DecodeSignature(sink.Provider, null);
            Attributes(reader, property.GetCustomAttributes(), sink);
        }
        foreach (var e in type.GetEvents())
        {
            var ev = reader.GetEventDefinition(e);
            sink.Via = "event " + reader.GetString(ev.Name);
            sink.Entity(ev.Type);
        }
        foreach (var m in type.GetMethods())
        {
            var method = reader.GetMethodDefinition(m);
            sink.Via = "signature of " + reader.GetString(method.Name);
            method.DecodeSignature(sink.Provider, null);
            GenericConstraints(reader, method.GetGenericParameters(), sink);
            Attributes(reader, method.GetCustomAttributes(), sink);
            // Abstract, interface and extern methods have no IL body, which shows as a zero
            // address.
            if (method.RelativeVirtualAddress == 0) continue;
            sink.Via = "body of " + reader.GetString(method.Name);
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // The types of locals stand in this signature and need not appear in any instruction,
            // so reading the tokens alone could miss them.
            if (!body.LocalSignature.IsNil)
            {
                reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(sink.Provider, null);
            }
            foreach (var token in Tokens(body.GetILBytes()))
            {
                sink.Token(token);
            }
        }
        foreach (var nested in type.GetNestedTypes())
        {
            // Nested types share the caller's Sink, so what closures and iterators use is credited
            // to the outermost type. Scan skips nested types for this reason.
            CollectType(pe, reader, reader.GetTypeDefinition(nested), sink);
        }
    }

    /// <summary>
    /// Serves both types and methods and leaves Via alone, so a constraint on a method is reported
    /// under "signature of" that method.
    /// </summary>
    private static void GenericConstraints(MetadataReader reader, GenericParameterHandleCollection parameters, Sink sink)
    {
        foreach (var g in parameters)
        {
            foreach (var c in reader.GetGenericParameter(g).GetConstraints())
            {
                sink.Entity(reader.GetGenericParameterConstraint(c).Type);
            }
        }
    }

    /// <summary>
    /// An attribute is known by its constructor, a method definition or a member reference; Entity
    /// turns either into the attribute's type.
    /// </summary>
    private static void Attributes(MetadataReader reader, CustomAttributeHandleCollection attributes, Sink sink)
    {
        foreach (var a in attributes) sink.Entity(reader.GetCustomAttribute(a).Constructor);
    }

    /// <summary>The metadata tokens in an IL stream (operands of ldtoken, call, newobj, ldfld, castclass...).</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE starts a two-byte opcode: FE 01 becomes the short -511, while the single byte
            // 28 (call) stays 0x28.
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            // Two-byte values are negative as shorts, so they advance by two and plain bytes by
            // one.
            i += value > 0xFF || value < 0 ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                throw new InvalidDataException($"unknown IL opcode 0x{value:X} at {i}");
            }
            // Each operand must be skipped by its exact size. One wrong length would make operand
            // bytes read as opcodes, giving false tokens or the exception above.
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.ShortInlineR:
                // The operand of ldstr is a token too, but it points to a string and names no
                // type, so it is skipped with the other four-byte operands.
                case OperandType.InlineString: i += 4; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch:
                    int count = BitConverter.ToInt32(il, i);
                    // A switch holds a four-byte count and then that many four-byte targets: with
                    // three targets the operand takes 4 + 12 = 16 bytes.
                    i += 4 + 4 * count;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineSig:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: throw new InvalidDataException($"unexpected operand type {op.OperandType}");
            }
        }
    }

    /// <summary>
    /// Metadata leaves the namespace of a nested type empty, so the walk climbs to the outermost
    /// type, where the namespace is stored.
    /// </summary>
    private static (string Namespace, string Name) Outermost(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        while (type.IsNested) type = reader.GetTypeDefinition(type.GetDeclaringType());
        return (reader.GetString(type.Namespace), reader.GetString(type.Name));
    }

    /// <summary>
    /// A nested type reference has its enclosing type's reference as resolution scope. The walk
    /// ends when the scope is something else, such as an assembly reference.
    /// </summary>
    private static (string Namespace, string Name) Outermost(MetadataReader reader, TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        while (type.ResolutionScope.Kind == HandleKind.TypeReference) type = reader.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
        return (reader.GetString(type.Namespace), reader.GetString(type.Name));
    }

    /// <summary>Collects the types a piece of metadata names.</summary>
    private sealed class Sink
    {
        private readonly MetadataReader reader;
        public readonly HashSet<(string Namespace, string Name, string Via)> Found = new();
        /// <summary>
        /// Keyed without Via, unlike Found, so a type met again for another reason is not added
        /// twice.
        /// </summary>
        private readonly HashSet<(string, string)> seen = new();
        public readonly Provider Provider;
        /// <summary>
        /// The reason given to types added from now on; CollectType changes it as it moves from
        /// member to member.
        /// </summary>
        public string Via = "";

        public Sink(MetadataReader reader)
        {
            this.reader = reader;
            // Provider gets this Sink before the constructor ends, which works because it only
            // stores the reference.
            Provider = new Provider(this, reader);
        }

        public void Add((string Namespace, string Name) type)
        {
            // The first place a type shows up is reason enough; later places only repeat it.
            if (seen.Add(type)) Found.Add((type.Namespace, type.Name, Via));
        }

        /// <summary>
        /// Takes a raw IL token. A standalone signature here is the operand of calli, which names
        /// no member, so its parameter and return types are read directly; Entity has no case for
        /// that kind.
        /// </summary>
        public void Token(int token)
        {
            var handle = MetadataTokens.EntityHandle(token);
            if (handle.Kind == HandleKind.StandaloneSignature)
            {
                reader.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(Provider, null);
                return;
            }
            Entity(handle);
        }

        /// <summary>
        /// Resolves a handle to outermost types, recursing where one handle wraps another. Kinds
        /// without a case, such as a module reference as a member's parent, add nothing.
        /// </summary>
        public void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Add(Outermost(reader, (TypeDefinitionHandle)handle)); break;
                case HandleKind.TypeReference: Add(Outermost(reader, (TypeReferenceHandle)handle)); break;
                // Constructed types such as List<Target> or Target[] are stored as a signature, so
                // they are decoded to reach the types inside.
                case HandleKind.TypeSpecification: reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(Provider, null); break;
                // For fields and methods defined in this assembly just the declaring type is added
                // here; their signatures are read when that type is scanned.
                case HandleKind.FieldDefinition: Add(Outermost(reader, reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType())); break;
                case HandleKind.MethodDefinition: Add(Outermost(reader, reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType())); break;
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent comes first, so the owning type is recorded before the types in
                    // the member's signature. For a member of a generic instantiation the parent
                    // is a type specification, which brings in the type arguments as well.
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(Provider, null);
                    else member.DecodeFieldSignature(Provider, null);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A call to a generic method with its type arguments: the method gives the
                    // owner, and the specification's signature gives the arguments.
                    Entity(spec.Method);
                    spec.DecodeSignature(Provider, null);
                    break;
            }
        }
    }

    /// <summary>Decodes signatures for their side effect: each named type goes to the sink.</summary>
    private sealed class Provider : ISignatureTypeProvider<bool, object>
    {
        private readonly Sink sink;
        private readonly MetadataReader reader;

        public Provider(Sink sink, MetadataReader reader)
        {
            this.sink = sink;
            this.reader = reader;
        }

        /// <summary>
        /// The returned bool carries no information; the interface merely needs some result type.
        /// The work is the call to Sink.Add.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            sink.Add(Outermost(reader, handle));
            return true;
        }

        public bool GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind)
        {
            sink.Add(Outermost(reader, handle));
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader r, object context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        /// <summary>
        /// Built-in types such as int and string are type codes in a signature rather than handles,
        /// so they are not recorded from there.
        /// </summary>
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        public bool GetSZArrayType(bool elementType) => true;
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPinnedType(bool elementType) => true;
        /// <summary>
        /// The decoder has already visited the generic type and its arguments through the callbacks
        /// above, so for List&lt;Target&gt; both are in the sink by now. Arrays, pointers and
        /// modified types work the same way.
        /// </summary>
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object context, int index) => true;
        public bool GetGenericTypeParameter(object context, int index) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
    }
}
