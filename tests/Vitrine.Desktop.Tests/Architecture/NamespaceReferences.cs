/*
 * Builds a graph of namespace uses by reading compiled assemblies as files, without running their
 * code. Read opens each one and sends an AssemblyWalk through its type definitions; all the walks
 * add to one graph. The walk notes the type it is in, then passes the handles, signatures and
 * instruction tokens it meets through Entity or Method down to Use, which records edges from the
 * noted namespace. The walk is also the type provider that the metadata reader calls back while
 * decoding signatures, where a type becomes a flat list of the names in it.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vitrine.Desktop.Tests.Architecture;

/// <summary>
/// Which namespace uses which, read from an assembly's metadata: every type a type's declaration, members,
/// attributes and method bodies name. Each edge keeps one pair of types that makes it, so a failure can say
/// where to look.
/// </summary>
internal sealed class NamespaceReferences
{
    /// <summary>For each namespace, the namespaces it names, each with one example ("A uses B").</summary>
    public Dictionary<string, Dictionary<string, string>> Edges { get; } = [];

    public static NamespaceReferences Read(IEnumerable<Assembly> assemblies)
    {
        var graph = new NamespaceReferences();
        foreach (var assembly in assemblies)
        {
            // The reader owns the file stream and must stay open until Run returns, because
            // metadata and method bodies are read through it during the walk.
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            new AssemblyWalk(pe, graph).Run();
        }
        return graph;
    }

    /// <summary>Top-level statements compile into a type of the global namespace.</summary>
    public const string Global = "(global)";

    private void Add(string from, string fromType, string to, string toType)
    {
        // Uses inside one namespace make no edge. The first pair of types seen for an edge stays
        // as its example, and a namespace gets a key only once it uses another.
        if (from == to) return;
        if (from.Length == 0) from = Global;
        if (to.Length == 0) to = Global;
        if (!Edges.TryGetValue(from, out var targets)) Edges[from] = targets = [];
        targets.TryAdd(to, $"{fromType} uses {toType}");
    }

    private sealed class AssemblyWalk(PEReader pe, NamespaceReferences graph) : ISignatureTypeProvider<ImmutableArray<string>, object?>
    {
        /// <summary>
        /// Tells from an opcode how its operand is encoded. Value is a signed short, so the cast to
        /// ushort is what lets two-byte opcodes match the codes that Instructions puts together,
        /// such as 0xFE01 from the bytes FE 01.
        /// </summary>
        private static readonly Dictionary<ushort, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(field => (OpCode)field.GetValue(null)!)
            .ToDictionary(code => (ushort)code.Value, code => code.OperandType);

        private readonly MetadataReader reader = pe.GetMetadataReader();
        /// <summary>
        /// Set by Run for each type and read by Use as the source side of the edges, so both must
        /// be set before Type is called.
        /// </summary>
        private string current = "";
        private string currentType = "";

        public void Run()
        {
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                // Only top-level generated types are passed over. Nested ones, such as the classes
                // behind lambdas and async methods, hold code written in their outer type, and
                // NamespaceOf counts them for its namespace.
                if (type.GetDeclaringType().IsNil && IsGenerated(reader.GetString(type.Name))) continue;
                current = NamespaceOf(handle);
                currentType = reader.GetString(type.Name);
                Type(type);
            }
        }

        private void Type(TypeDefinition type)
        {
            // An interface has no base type, and Entity ignores the nil handle. Nested types are
            // not visited from here, since TypeDefinitions lists them as well.
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Entity(reader.GetInterfaceImplementation(i).Interface);
            Attributes(type.GetCustomAttributes());
            Constraints(type.GetGenericParameters());
            foreach (var f in type.GetFields())
            {
                var field = reader.GetFieldDefinition(f);
                Use(field.DecodeSignature(this, null));
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = reader.GetPropertyDefinition(p);
                Method(property.DecodeSignature(this, null));
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents()) Entity(reader.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods()) MethodDefinition(reader.GetMethodDefinition(m));
        }

        private void MethodDefinition(MethodDefinition method)
        {
            Method(method.DecodeSignature(this, null));
            Attributes(method.GetCustomAttributes());
            Constraints(method.GetGenericParameters());
            foreach (var p in method.GetParameters()) Attributes(reader.GetParameter(p).GetCustomAttributes());
            // Abstract and extern methods have no IL body, which shows as address 0.
            if (method.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null)) Use(local);
            // A finally block catches no type and gives a nil handle, which Entity ignores.
            foreach (var region in body.ExceptionRegions) Entity(region.CatchType);
            Instructions(body.GetILReader());
        }

        /// <summary>Every token an instruction carries: types, members (through their owner) and call sites.</summary>
        private void Instructions(BlobReader il)
        {
            // IL has no separators: each operand must be passed over by its exact size, or its
            // bytes would be taken for opcodes and the rest of the method misread.
            while (il.RemainingBytes > 0)
            {
                ushort code = il.ReadByte();
                if (code == 0xFE) code = (ushort)(0xFE00 | il.ReadByte());
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                    // The count comes first, then four bytes for each target: with 3 targets, 4
                    // bytes are read and 12 skipped.
                    case OperandType.InlineSwitch: var targets = il.ReadInt32(); il.Offset += 4 * targets; break;
                    // A string token points at literal text and not at a type or member, so it is
                    // skipped like a plain number.
                    case OperandType.InlineString or OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR: il.Offset += 4; break;
                    default: Entity(MetadataTokens.EntityHandle(il.ReadInt32())); break;
                }
            }
        }

        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification:
                    Use(TypeOf(handle));
                    break;
                case HandleKind.MethodDefinition:
                    // A member defined in this assembly counts here through its owner only; its
                    // signature is read when the walk reaches that owner, and counts for the
                    // owner.
                    Entity(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Entity(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    // A referenced member has its signature read at the place of use, so the types
                    // it takes and returns count for the caller too.
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) Method(member.DecodeMethodSignature(this, null));
                    else Use(member.DecodeFieldSignature(this, null));
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // When a generic method is called with Foo as its type argument, Foo is held
                    // in this specification and not in the method's own handle.
                    Entity(instantiation.Method);
                    foreach (var argument in instantiation.DecodeSignature(this, null)) Use(argument);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (signature.GetKind() == StandaloneSignatureKind.Method) Method(signature.DecodeMethodSignature(this, null));
                    break;
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // The constructor leads to the attribute's type; the values passed to it are not
            // decoded.
            foreach (var a in attributes) Entity(reader.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// A constraint's type may be named nowhere else in the type or method, so it is read from
        /// the type parameters themselves.
        /// </summary>
        private void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in reader.GetGenericParameter(p).GetConstraints()) Entity(reader.GetGenericParameterConstraint(c).Type);
        }

        private void Method(MethodSignature<ImmutableArray<string>> signature)
        {
            Use(signature.ReturnType);
            foreach (var parameter in signature.ParameterTypes) Use(parameter);
        }

        private ImmutableArray<string> TypeOf(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeDefinition => GetTypeFromDefinition(reader, (TypeDefinitionHandle)handle, 0),
            HandleKind.TypeReference => GetTypeFromReference(reader, (TypeReferenceHandle)handle, 0),
            _ => GetTypeFromSpecification(reader, null, (TypeSpecificationHandle)handle, 0),
        };

        /// <summary>Names are carried as "namespace|type" so an edge can show its example.</summary>
        private void Use(ImmutableArray<string> types)
        {
            foreach (var named in types)
            {
                // For a type without a namespace the bar is at 0 and the part before it is empty,
                // which Add turns into Global.
                var bar = named.IndexOf('|');
                if (!IsGenerated(named[(bar + 1)..])) graph.Add(current, currentType, named[..bar], named[(bar + 1)..]);
            }
        }

        /// <summary>The compiler's own top-level helpers (inline arrays, data blobs) belong to no namespace of ours.</summary>
        private static bool IsGenerated(string typeName) => typeName.StartsWith('<');

        /// <summary>
        /// Metadata leaves the namespace of a nested type empty, so the outermost type is asked: a
        /// class nested in N.Outer counts for N.
        /// </summary>
        private string NamespaceOf(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            return outer.IsNil ? reader.GetString(type.Namespace) : NamespaceOf(outer);
        }

        /// <summary>
        /// A reference to a nested type has its outer type's reference as scope, so the climb goes
        /// through the scope here.
        /// </summary>
        private string NamespaceOf(TypeReference type) => type.ResolutionScope.Kind == HandleKind.TypeReference
            ? NamespaceOf(reader.GetTypeReference((TypeReferenceHandle)type.ResolutionScope))
            : reader.GetString(type.Namespace);

        public ImmutableArray<string> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte kind) =>
            [$"{NamespaceOf(handle)}|{r.GetString(r.GetTypeDefinition(handle).Name)}"];

        public ImmutableArray<string> GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte kind)
        {
            var type = r.GetTypeReference(handle);
            return [$"{NamespaceOf(type)}|{r.GetString(type.Name)}"];
        }

        public ImmutableArray<string> GetTypeFromSpecification(MetadataReader r, object? context, TypeSpecificationHandle handle, byte kind) =>
            r.GetTypeSpecification(handle).DecodeSignature(this, context);

        /// <summary>
        /// A dictionary from string to a list of Foo gives the names of the dictionary, the list
        /// and Foo; string adds nothing, as signatures encode it as a primitive.
        /// </summary>
        public ImmutableArray<string> GetGenericInstantiation(ImmutableArray<string> generic, ImmutableArray<ImmutableArray<string>> arguments) =>
            arguments.Aggregate(generic, (all, argument) => all.AddRange(argument));

        public ImmutableArray<string> GetFunctionPointerType(MethodSignature<ImmutableArray<string>> signature) =>
            signature.ParameterTypes.Aggregate(signature.ReturnType, (all, parameter) => all.AddRange(parameter));

        /// <summary>
        /// The modifier is dropped, so the marker type on an init accessor, for one, makes no edge.
        /// </summary>
        public ImmutableArray<string> GetModifiedType(ImmutableArray<string> modifier, ImmutableArray<string> unmodified, bool isRequired) => unmodified;
        /// <summary>
        /// Arrays, references, pointers and pinned locals name just what their element names.
        /// </summary>
        public ImmutableArray<string> GetArrayType(ImmutableArray<string> element, ArrayShape shape) => element;
        public ImmutableArray<string> GetSZArrayType(ImmutableArray<string> element) => element;
        public ImmutableArray<string> GetByReferenceType(ImmutableArray<string> element) => element;
        public ImmutableArray<string> GetPointerType(ImmutableArray<string> element) => element;
        public ImmutableArray<string> GetPinnedType(ImmutableArray<string> element) => element;
        /// <summary>
        /// Types that signatures encode as a bare code, such as int, string and object, make no
        /// edge to System.
        /// </summary>
        public ImmutableArray<string> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        /// <summary>
        /// A type parameter names no type itself; the arguments that fill it are seen where the
        /// generic is instantiated, so no context is needed and callers pass null.
        /// </summary>
        public ImmutableArray<string> GetGenericMethodParameter(object? context, int index) => [];
        public ImmutableArray<string> GetGenericTypeParameter(object? context, int index) => [];
    }
}
