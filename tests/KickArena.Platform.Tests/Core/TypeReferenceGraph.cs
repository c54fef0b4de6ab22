using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace KickArena.Platform.Tests.Core;

/// <summary>
/// Which namespace of a built assembly refers to which, read from its metadata rather than its
/// sources: every type a type names in its base type, interfaces, generic constraints, fields,
/// method signatures, locals, the instructions of its method bodies (calls, field accesses,
/// casts, <c>typeof</c>, allocations) and the attributes it carries. Compiler-made types
/// (closures, iterators, async state machines) count as the type they were written in. Only
/// namespaces under the root given are nodes; what the assembly takes from other assemblies is
/// left out. A constant read from another type is copied into the code by the compiler and does
/// not show: it is the one reference the graph cannot see.
/// </summary>
internal sealed class TypeReferenceGraph
{
    private static readonly Dictionary<short, OperandType> s_operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    private readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    private TypeReferenceGraph()
    {
    }

    /// <summary>Every namespace the assembly declares a type in (relative to the root, after <c>nodeOf</c>).</summary>
    public SortedSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Namespace to the namespaces it refers to, each with the references that make the edge
    /// ("Owner -> Target", by the types' full names).
    /// </summary>
    public IReadOnlyDictionary<string, Dictionary<string, SortedSet<string>>> Edges => _edges;

    /// <summary>
    /// The graph of the assembly at <paramref name="path"/>, its nodes the namespaces under
    /// <paramref name="root"/>, named by <paramref name="nodeOf"/> from the namespace relative to it
    /// (the platform counts <c>Physics.Shapes</c> as <c>Physics</c>, the game keeps it whole).
    /// </summary>
    public static TypeReferenceGraph Read(string path, string root, Func<string, string> nodeOf)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var graph = new TypeReferenceGraph();
        var collector = new Collector(pe, md);

        foreach (var handle in md.TypeDefinitions)
        {
            var owner = Outermost(md, handle);
            var ownerDef = md.GetTypeDefinition(owner);
            if (Node(md.GetString(ownerDef.Namespace)) is not { } from)
            {
                continue;
            }

            graph.Namespaces.Add(from);
            collector.Clear();
            collector.Type(handle);

            foreach (var target in collector.Found)
            {
                var outer = Outermost(md, target);
                if (Node(md.GetString(md.GetTypeDefinition(outer).Namespace)) is { } to && to != from)
                {
                    if (!graph._edges.TryGetValue(from, out var targets))
                    {
                        graph._edges[from] = targets = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
                    }

                    if (!targets.TryGetValue(to, out var why))
                    {
                        targets[to] = why = new SortedSet<string>(StringComparer.Ordinal);
                    }

                    why.Add($"{FullName(md, owner)} -> {FullName(md, outer)}");
                }
            }
        }

        return graph;

        string? Node(string ns) =>
            ns == root ? nodeOf(string.Empty)
            : ns.StartsWith(root + ".", StringComparison.Ordinal) ? nodeOf(ns[(root.Length + 1)..])
            : null;
    }

    /// <summary>
    /// A cycle among the namespaces, as a path that starts and ends at the same one, or none.
    /// The namespaces of <paramref name="joint"/> count as one node: they may refer to each other.
    /// </summary>
    public IReadOnlyList<string>? FindCycle(IReadOnlyCollection<string> joint) =>
        NamespaceCycles.Find(_edges.Select(e => (e.Key, (IEnumerable<string>)e.Value.Keys)), joint);

    /// <summary>
    /// What breaks the floors, as one line each (empty when nothing does): a namespace named on
    /// no floor, a reference up to a higher floor (with the types that make it), and a cycle.
    /// <paramref name="floors"/> go from the bottom up; a namespace may refer to its own floor and
    /// the ones below, and never round in a cycle except within <paramref name="joint"/>.
    /// </summary>
    public List<string> Breaches(IReadOnlyList<string[]> floors, IReadOnlyCollection<string> joint)
    {
        var level = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < floors.Count; i++)
        {
            foreach (var ns in floors[i])
            {
                level[ns] = i;
            }
        }

        var found = new List<string>();
        foreach (var ns in Namespaces.Where(n => !level.ContainsKey(n)))
        {
            found.Add($"{Shown(ns)} is on no floor: say where it stands.");
        }

        foreach (var (from, targets) in _edges.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            foreach (var (to, why) in targets.OrderBy(t => t.Key, StringComparer.Ordinal))
            {
                if (level.TryGetValue(from, out var a) && level.TryGetValue(to, out var b) && b > a)
                {
                    found.Add($"{Shown(from)} (floor {a}) refers up to {Shown(to)} (floor {b}): {Because(why)}");
                }
            }
        }

        if (FindCycle(joint) is { } cycle)
        {
            var steps = new List<string>();
            for (var i = 0; i + 1 < cycle.Count; i++)
            {
                steps.Add($"{Shown(cycle[i])} -> {Shown(cycle[i + 1])} ({Because(Why(cycle[i], cycle[i + 1], joint))})");
            }

            found.Add($"the namespaces refer to each other in a cycle: {string.Join("; ", steps)}");
        }

        return found;
    }

    private IEnumerable<string> Why(string from, string to, IReadOnlyCollection<string> joint)
    {
        string[] froms = from.Contains('+') ? [.. joint] : [from];
        string[] tos = to.Contains('+') ? [.. joint] : [to];
        foreach (var f in froms)
        {
            if (_edges.TryGetValue(f, out var targets))
            {
                foreach (var t in tos)
                {
                    if (targets.TryGetValue(t, out var why))
                    {
                        foreach (var line in why)
                        {
                            yield return line;
                        }
                    }
                }
            }
        }
    }

    private static string Because(IEnumerable<string> why)
    {
        var all = why.ToList();
        return all.Count <= 4 ? string.Join(", ", all) : $"{string.Join(", ", all.Take(4))} and {all.Count - 4} more";
    }

    private static string Shown(string ns) => ns.Length == 0 ? "(the root namespace)" : ns;

    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        while (md.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer)
        {
            handle = outer;
        }

        return handle;
    }

    private static string FullName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        var name = md.GetString(type.Name);
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        name = tick >= 0 ? name[..tick] : name;
        var ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? name : $"{ns}.{name}";
    }

    /// <summary>Gathers the assembly's own types that one type refers to.</summary>
    private sealed class Collector(PEReader pe, MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        private readonly Dictionary<(string Ns, string Name), TypeDefinitionHandle> _topLevel = md.TypeDefinitions
            .Where(t => md.GetTypeDefinition(t).GetDeclaringType().IsNil)
            .ToDictionary(t => (md.GetString(md.GetTypeDefinition(t).Namespace), md.GetString(md.GetTypeDefinition(t).Name)));

        public HashSet<TypeDefinitionHandle> Found { get; } = [];

        public void Clear() => Found.Clear();

        public void Type(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
            {
                Entity(md.GetInterfaceImplementation(i).Interface);
            }

            Constraints(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }

            foreach (var p in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }

            foreach (var e in type.GetEvents())
            {
                Entity(md.GetEventDefinition(e).Type);
            }

            foreach (var m in type.GetMethods())
            {
                Method(m);
            }
        }

        private void Method(MethodDefinitionHandle handle)
        {
            var method = md.GetMethodDefinition(handle);
            method.DecodeSignature(this, null);
            Constraints(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters())
            {
                Attributes(md.GetParameter(p).GetCustomAttributes());
            }

            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            }

            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                if (code == 0xFE)
                {
                    code = unchecked((short)(0xFE00 | il.ReadByte()));
                }

                switch (s_operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        il.Offset += 4;
                        break;
                }
            }
        }

        private void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
            {
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                {
                    Entity(md.GetGenericParameterConstraint(c).Type);
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                Entity(md.GetCustomAttribute(a).Constructor);
            }
        }

        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeReference:
                    if (Own((TypeReferenceHandle)handle) is { } own)
                    {
                        Found.Add(own);
                    }

                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    Found.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Found.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        member.DecodeMethodSignature(this, null);
                    }
                    else
                    {
                        member.DecodeFieldSignature(this, null);
                    }

                    break;
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (signature.GetKind() == StandaloneSignatureKind.Method)
                    {
                        signature.DecodeMethodSignature(this, null);
                    }

                    break;
            }
        }

        // A reference to a type of this very assembly (rare: the compiler names its own types by definition).
        private TypeDefinitionHandle? Own(TypeReferenceHandle handle)
        {
            var reference = md.GetTypeReference(handle);
            return reference.ResolutionScope.Kind == HandleKind.ModuleDefinition
                && _topLevel.TryGetValue((md.GetString(reference.Namespace), md.GetString(reference.Name)), out var own)
                ? own
                : null;
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            if (Own(handle) is { } own)
            {
                Found.Add(own);
            }

            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return 0;
        }

        public int GetArrayType(int elementType, ArrayShape shape) => 0;

        public int GetByReferenceType(int elementType) => 0;

        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

        public int GetGenericMethodParameter(object? genericContext, int index) => 0;

        public int GetGenericTypeParameter(object? genericContext, int index) => 0;

        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;

        public int GetPinnedType(int elementType) => 0;

        public int GetPointerType(int elementType) => 0;

        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;

        public int GetSZArrayType(int elementType) => 0;
    }
}
