/*
 * Builds a graph of namespace folders from the metadata and IL of a compiled assembly and finds
 * the cycles in it. Of opens the file and runs a Scan, which visits the types one by one and
 * passes whatever they name through Use, UseAll or UseNamed to UseDefinition, which records an
 * edge from the current type's folder. SignatureTypes turns signatures into type handles, and
 * TypesNamed gives the attribute decoder the type names and enum sizes it needs. Once the scan is
 * over the graph holds only strings, and Cycles searches it breadth first.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Errata.Engine.Tests.Architecture;

/// Which engine folder uses which, read from the compiled engine assembly. A folder is the first
/// namespace part after "Errata.Engine" ("Errata.Engine.Story.Commands" is Story); the root
/// namespace itself is the folder "Errata.Engine". A type counts for the folder of its outermost
/// declaring type, so the closures, iterators and lambdas the compiler nests in a type count
/// for that type. A use is any type named by a base type, an interface, a generic constraint, a
/// field, method, property or event signature, a local variable, a custom attribute (its type and
/// its type-valued arguments), a generic argument, an exception handler or a token operand of a
/// method body's instructions.
public sealed partial class FolderDependencies
{
    private const string Root = "Errata.Engine";

    /// <summary>
    /// Ordinal sorting makes the cycles and reports come out in the same order whatever the
    /// machine's culture.
    /// </summary>
    private readonly SortedDictionary<string, SortedSet<string>> uses = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds one example per edge, the first use met, and so has an entry for exactly the pairs
    /// present in uses.
    /// </summary>
    private readonly Dictionary<(string From, string To), string> examples = [];

    private FolderDependencies() { }

    /// The folders found, each with the folders it uses (itself left out).
    public IReadOnlyDictionary<string, SortedSet<string>> Uses => uses;

    /// One use that makes the edge, "Content.ValueReader uses Audio.MixerGroup".
    public string ExampleOf(string from, string to) => examples[(from, to)];

    public static FolderDependencies Of(string assemblyPath)
    {
        // The metadata is read from this stream while the scan runs, so both it and the PE reader
        // must stay open until Run returns.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var graph = new FolderDependencies();
        new Scan(pe, graph).Run();
        return graph;
    }

    /// Every cycle among the folders, each as the folders in order with the first repeated at the
    /// end ("Content -> Audio -> Content"): the shortest cycle through each edge that closes one,
    /// each cycle once.
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // With Audio -> Content and Content -> Audio, both edges find the same cycle, once as
        // [Content, Audio] and once as [Audio, Content].
        var cycles = new List<IReadOnlyList<string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (from, targets) in Uses)
            foreach (var to in targets)
            {
                // The path back from the edge's end to its start closes the cycle.
                if (ShortestPath(to, from) is not { } cycle) continue;
                // Turning the path so that the ordinally smallest folder comes first gives equal
                // cycles equal text: [Content, Audio] becomes "Audio -> Content -> Audio", and
                // seen drops the second find. A shortest path visits no folder twice, so the
                // smallest one has a single position.
                var start = cycle.IndexOf(cycle.Min(StringComparer.Ordinal)!);
                var rotated = cycle.Skip(start).Concat(cycle.Take(start)).ToList();
                rotated.Add(rotated[0]);
                if (seen.Add(string.Join(" -> ", rotated))) cycles.Add(rotated);
            }
        return cycles.OrderBy(c => string.Join(" -> ", c), StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Breadth-first search, so the first arrival at the end is by a shortest path. Returns both
    /// ends included, or null when there is no way through.
    /// </summary>
    private List<string>? ShortestPath(string from, string to)
    {
        // Doubles as the set of visited folders; the start points to itself so that no later edge
        // can claim it.
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal) { [from] = from };
        var queue = new Queue<string>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var path = new List<string>();
                // The links lead backwards from the end, hence the reversal afterwards.
                for (var step = to; step != from; step = cameFrom[step]) path.Add(step);
                path.Add(from);
                path.Reverse();
                return path;
            }
            foreach (var next in Uses.GetValueOrDefault(at) ?? [])
                if (cameFrom.TryAdd(next, at)) queue.Enqueue(next);
        }
        return null;
    }

    /// <summary>
    /// Gives a folder an empty set, so one that uses nothing still appears in Uses. A set already
    /// there is kept.
    /// </summary>
    private void Know(string folder) => uses.TryAdd(folder, new SortedSet<string>(StringComparer.Ordinal));

    private void Add(string from, string fromType, string to, string toType)
    {
        Know(from);
        Know(to);
        // Uses within a folder make no edge. SortedSet.Add returns true only for a new entry, so
        // later uses of the same pair leave the first example in place.
        if (from != to && uses[from].Add(to)) examples[(from, to)] = $"{fromType} uses {toType}";
    }

    /// One pass over the assembly's types, members and method bodies.
    private sealed partial class Scan(PEReader pe, FolderDependencies graph)
    {
        /// <summary>
        /// Operand kinds by opcode value, taken from the runtime's own table. Two-byte opcodes have
        /// negative keys: ceq, 0xFE01, is -511 as a short.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(op => op.Value, op => op.OperandType);

        private static readonly SignatureTypes Signatures = new();

        private readonly MetadataReader reader = pe.GetMetadataReader();
        /// <summary>
        /// Belongs to one scan because it remembers enums by metadata token, which has meaning only
        /// within one assembly.
        /// </summary>
        private readonly TypesNamed types = new();
        /// <summary>
        /// Keyed by "Namespace.Name", the form in which a serialized type name starts, arity suffix
        /// such as "`1" included.
        /// </summary>
        private readonly Dictionary<string, TypeDefinitionHandle> topLevelTypes = [];
        /// <summary>
        /// The type being read, which UseDefinition takes as the using side; it must be set before
        /// anything is passed to Use.
        /// </summary>
        private TypeDefinitionHandle current;

        public void Run()
        {
            // This pass has to finish first, since an attribute may name a type that stands later
            // in the table.
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                if (type.GetDeclaringType().IsNil) topLevelTypes[$"{reader.GetString(type.Namespace)}.{reader.GetString(type.Name)}"] = handle;
            }
            foreach (var handle in reader.TypeDefinitions)
            {
                // Types outside the root namespace, such as the compiler's <Module>, belong to no
                // folder and are not scanned.
                if (FolderOf(handle) is null) continue;
                current = handle;
                graph.Know(FolderOf(handle)!);
                var type = reader.GetTypeDefinition(handle);
                // An interface has no base type; Use ignores the nil handle.
                Use(type.BaseType);
                foreach (var i in type.GetInterfaceImplementations()) Use(reader.GetInterfaceImplementation(i).Interface);
                GenericParameters(type.GetGenericParameters());
                Attributes(type.GetCustomAttributes());
                foreach (var f in type.GetFields())
                {
                    var field = reader.GetFieldDefinition(f);
                    UseAll(field.DecodeSignature(Signatures, null));
                    Attributes(field.GetCustomAttributes());
                }
                foreach (var p in type.GetProperties())
                {
                    var property = reader.GetPropertyDefinition(p);
                    UseAll(property.DecodeSignature(Signatures, null));
                    Attributes(property.GetCustomAttributes());
                }
                foreach (var e in type.GetEvents())
                {
                    var declared = reader.GetEventDefinition(e);
                    Use(declared.Type);
                    Attributes(declared.GetCustomAttributes());
                }
                // Property and event accessors are methods too, so their bodies are read here.
                foreach (var m in type.GetMethods()) Method(reader.GetMethodDefinition(m));
            }
        }

        private void Method(MethodDefinition method)
        {
            UseAll(method.DecodeSignature(Signatures, null));
            GenericParameters(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters()) Attributes(reader.GetParameter(p).GetCustomAttributes());
            // Abstract, interface and extern methods have no IL body, which the address 0 marks.
            if (method.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // The local signature is nil in a method without local variables.
            if (!body.LocalSignature.IsNil)
                foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Signatures, null)) UseAll(local);
            // Only typed catch clauses carry a type; finally, fault and filter regions have a nil
            // handle.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) Use(region.CatchType);
            Instructions(body.GetILReader());
        }

        /// <summary>
        /// Steps through the instructions by operand size. Each case must consume its operand
        /// exactly, or the next byte read as an opcode would come from the middle of an operand.
        /// </summary>
        private void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode: the bytes FE 01 become 0xFE01, wrapped to the
                // negative short that Operands uses as key.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // InlineNone needs no case, having no operand to skip.
                switch (Operands[code])
                {
                    // These operands are 4-byte metadata tokens; InlineTok belongs to ldtoken,
                    // which typeof compiles to.
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        Use(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // The operand of calli, a call through a function pointer: it names a bare
                    // signature and no member.
                    case OperandType.InlineSig:
                        var signature = reader.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32()));
                        UseAll(signature.DecodeMethodSignature(Signatures, null));
                        break;
                    case OperandType.InlineSwitch:
                        // A switch stores its target count and then one 4-byte offset per target,
                        // so 3 targets take 4 + 12 bytes.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    // All four bytes wide. A string token leads to text and not to a type, so it
                    // is skipped like a number.
                    case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineString or OperandType.ShortInlineR:
                        il.Offset += 4;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                }
            }
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
            {
                var parameter = reader.GetGenericParameter(p);
                Attributes(parameter.GetCustomAttributes());
                foreach (var c in parameter.GetConstraints()) Use(reader.GetGenericParameterConstraint(c).Type);
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                var attribute = reader.GetCustomAttribute(a);
                // The constructor leads to the attribute's own type, through its declaring type or
                // its member reference's parent.
                Use(attribute.Constructor);
                var value = attribute.DecodeValue(types);
                // Named arguments are recast as fixed ones so that one loop serves both. A null
                // type argument is not a string and is passed over.
                foreach (var argument in value.FixedArguments.Concat(value.NamedArguments.Select(n => new CustomAttributeTypedArgument<string?>(n.Type, n.Value))))
                    if (argument.Type == TypesNamed.SystemType && argument.Value is string name) UseNamed(name);
            }
        }

        /// A type, member or signature token of this assembly's metadata.
        private void Use(EntityHandle handle)
        {
            if (handle.IsNil) return;
            // A TypeReference has no case because it points to a type of another assembly, which
            // has no folder here.
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    UseDefinition((TypeDefinitionHandle)handle);
                    break;
                // A constructed type such as a generic instance or an array; decoding its
                // signature yields the engine types inside it.
                case HandleKind.TypeSpecification:
                    UseAll(reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(Signatures, null));
                    break;
                case HandleKind.FieldDefinition:
                    UseDefinition(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    UseDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                // A member of another assembly or of a constructed type. The parent can be a
                // TypeSpecification, so it goes through Use again, and the signature is read for
                // the types it names.
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    Use(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) UseAll(member.DecodeMethodSignature(Signatures, null));
                    else UseAll(member.DecodeFieldSignature(Signatures, null));
                    break;
                // A call of a generic method: the method itself is a definition or a member
                // reference, and the type arguments are listed apart from it.
                case HandleKind.MethodSpecification:
                    var specification = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Use(specification.Method);
                    foreach (var argument in specification.DecodeSignature(Signatures, null)) UseAll(argument);
                    break;
            }
        }

        private void UseDefinition(TypeDefinitionHandle handle)
        {
            // The using folder cannot be null, as Run skips types without one before setting
            // current. A used type without a folder is dropped here.
            if (FolderOf(handle) is { } folder) graph.Add(FolderOf(current)!, NameOf(current), folder, NameOf(handle));
        }

        private void UseAll(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature)
        {
            UseAll(signature.ReturnType);
            foreach (var p in signature.ParameterTypes) UseAll(p);
        }

        private void UseAll(ImmutableArray<TypeDefinitionHandle> named)
        {
            foreach (var handle in named) UseDefinition(handle);
        }

        /// A type-valued attribute argument, written as its serialized name: every engine type it
        /// names, generic arguments included ("Errata.Engine.Core.Holder`1[[Errata.Engine.Audio.AudioClip, ...]]").
        private void UseNamed(string serializedName)
        {
            // "[", "," and "+" end a match, so a generic argument is found as a match of its own
            // and a nested type is reduced to its outermost one, whose folder is what counts.
            // Matches that are no known type, such as a bare namespace, are ignored.
            foreach (Match name in EngineTypeName().Matches(serializedName))
                if (topLevelTypes.TryGetValue(name.Value, out var handle)) UseDefinition(handle);
        }

        /// A full type name of the engine up to its first nested type, generic argument or assembly name.
        [GeneratedRegex(@"Errata\.Engine[\w.`]*")]
        private static partial Regex EngineTypeName();

        /// "Folder.TypeName" of the outermost type that declares <paramref name="handle"/>.
        private string NameOf(TypeDefinitionHandle handle) =>
            $"{FolderOf(handle)}.{reader.GetString(reader.GetTypeDefinition(Outermost(handle)).Name)}";

        /// <summary>
        /// Null means outside the engine. For "Errata.Engine.Story.Commands" the cut at 13 + 1
        /// leaves "Story.Commands", whose first part is "Story".
        /// </summary>
        private string? FolderOf(TypeDefinitionHandle handle)
        {
            // Metadata gives a nested type an empty namespace, so it has to be read from the
            // outermost type.
            var ns = reader.GetString(reader.GetTypeDefinition(Outermost(handle)).Namespace);
            if (ns == Root) return Root;
            // The added dot keeps a namespace that merely begins with the same letters, such as
            // "Errata.EngineTools", from counting.
            if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
            return ns[(Root.Length + 1)..].Split('.')[0];
        }

        private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
        {
            while (reader.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer) handle = outer;
            return handle;
        }
    }

    /// The engine types a signature names.
    private sealed class SignatureTypes : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// Empty but initialised; a default ImmutableArray would throw when enumerated or appended
        /// to.
        /// </summary>
        private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

        /// <summary>
        /// A reference points outside this assembly, so it contributes nothing.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Starts from the generic type's own handles and appends each argument's:
        /// Holder&lt;AudioClip&gt; gives both types, List&lt;AudioClip&gt; only AudioClip. Repeats
        /// do no harm, since the graph keeps sets.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            typeArguments.Aggregate(genericType, (all, argument) => all.AddRange(argument));

        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ParameterTypes.Aggregate(signature.ReturnType, (all, p) => all.AddRange(p));

        /// <summary>
        /// Custom modifiers are type names within the signature as well, so they count beside the
        /// type they modify.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) =>
            unmodifiedType.AddRange(modifier);

        /// <summary>
        /// Arrays, references, pointers and pinned locals name just their element type, which is
        /// handed on unchanged.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;

        /// <summary>
        /// A type parameter names no type by itself; its constraints are read in GenericParameters.
        /// As the context is never consulted, callers can pass null for it.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;

        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
    }

    /// Attribute argument types by name: only "is this System.Type" matters here. An enum of
    /// this assembly has the underlying type its value field says; one of another assembly is
    /// taken as int, as C# stores enums unless told otherwise.
    private sealed class TypesNamed : ICustomAttributeTypeProvider<string?>
    {
        public const string SystemType = "System.Type";

        /// <summary>
        /// Filled by GetTypeFromDefinition while an attribute's types are decoded, and read by
        /// GetUnderlyingEnumType when a value's size is needed.
        /// </summary>
        private readonly Dictionary<string, PrimitiveTypeCode> engineEnums = [];

        public string? GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();

        public string? GetSystemType() => SystemType;

        public string? GetSZArrayType(string? elementType) => elementType + "[]";

        public string? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // The token makes the name unique within the assembly, and the prefix keeps it from
            // ever equalling "System.Type".
            var name = $"engine:{MetadataTokens.GetToken(handle)}";
            var type = reader.GetTypeDefinition(handle);
            foreach (var f in type.GetFields())
            {
                var field = reader.GetFieldDefinition(f);
                // An enum stores its number in the special field value__; a type without that
                // field is entered nowhere.
                if (reader.GetString(field.Name) != "value__") continue;
                var blob = reader.GetBlobReader(field.Signature);
                // A field signature is a header byte and then the type, so for a byte-sized enum
                // the bytes 06 05 leave 5, PrimitiveTypeCode.Byte.
                blob.ReadSignatureHeader();
                engineEnums[name] = (PrimitiveTypeCode)blob.ReadByte();
            }
            return name;
        }

        public string? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) =>
            $"{reader.GetString(reader.GetTypeReference(handle).Namespace)}.{reader.GetString(reader.GetTypeReference(handle).Name)}";

        /// <summary>
        /// A typeof argument arrives as this string and stays unchanged, so that UseNamed can
        /// search it for engine types.
        /// </summary>
        public string? GetTypeFromSerializedName(string name) => name;

        /// <summary>
        /// The decoder reads as many bytes as this type has; a wrong size would shift all the
        /// arguments after it.
        /// </summary>
        public PrimitiveTypeCode GetUnderlyingEnumType(string? type) =>
            type is not null && engineEnums.TryGetValue(type, out var code) ? code : PrimitiveTypeCode.Int32;

        /// <summary>
        /// Tells the decoder to read the argument as a serialized type name.
        /// </summary>
        public bool IsSystemType(string? type) => type == SystemType;
    }
}
