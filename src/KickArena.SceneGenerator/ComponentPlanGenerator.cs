using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace KickArena.SceneGenerator;

/// <summary>
/// Writes, for every component type of an assembly, what the scene graph needs to know of it
/// without reflection: how to make one, which callbacks it overrides, and how to copy the
/// authored fields its own class declares (references remapped into the copied tree). The plans
/// are registered when the assembly is first touched; the engine chains the levels of a class.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentPlanGenerator : IIncrementalGenerator
{
    private const string ComponentName = "KickArena.Platform.Scene.Component";
    private const string SceneObjectName = "KickArena.Platform.Scene.SceneObject";
    private const string AuthoredName = "KickArena.Platform.Core.AuthoredAttribute";
    private const string PlansName = "global::KickArena.Platform.Scene.ComponentPlans";

    private static readonly DiagnosticDescriptor UnnamableType = new(
        "KA0001", "Component type out of reach", "The component type {0} is private or protected inside another type; make it internal so its plan can be written", "Scene", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor ReadOnlyField = new(
        "KA0002", "Authored field cannot be copied", "The authored field {0}.{1} is {2} and cannot be copied to a copy of the object", "Scene", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor UnnamableField = new(
        "KA0003", "Authored field type out of reach", "The authored field {0}.{1} is of a type private to another type; make that type internal", "Scene", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor GenericAuthored = new(
        "KA0004", "Authored field on a generic component", "The generic component type {0} declares the authored field {1}; declare it on a non-generic class of the chain", "Scene", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor ConcreteGeneric = new(
        "KA0005", "Concrete generic component", "The component type {0} is generic (or inside a generic type) and not abstract; a component that can be added must be a closed, non-generic class", "Scene", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => Describe(ctx, ct))
            .Where(static t => t is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(types.Combine(assembly), static (spc, pair) => Emit(spc, pair.Left!, pair.Right));
    }

    private static TypeModel? Describe(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is not INamedTypeSymbol type || !DerivesFromComponent(type))
        {
            return null;
        }

        var compilation = ctx.SemanticModel.Compilation;
        var within = compilation.Assembly;
        var diagnostics = new List<DiagnosticModel>();
        var location = ctx.Node.GetLocation();
        var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var shortName = type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
        var generic = IsGenericOrInGeneric(type);

        if (!compilation.IsSymbolAccessibleWithin(type, within))
        {
            diagnostics.Add(new DiagnosticModel(UnnamableType, location, shortName));
        }

        if (generic && !type.IsAbstract)
        {
            diagnostics.Add(new DiagnosticModel(ConcreteGeneric, location, shortName));
        }

        var fields = new List<FieldModel>();
        foreach (var field in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (!field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == AuthoredName))
            {
                continue;
            }

            var fieldName = field.AssociatedSymbol?.Name ?? field.Name;
            var fieldLocation = field.Locations.FirstOrDefault() ?? field.AssociatedSymbol?.Locations.FirstOrDefault() ?? location;
            if (field.IsReadOnly || field.IsConst || field.IsStatic)
            {
                var what = field.IsStatic || field.IsConst ? "static" : "read-only";
                diagnostics.Add(new DiagnosticModel(ReadOnlyField, fieldLocation, shortName, fieldName, what));
                continue;
            }

            if (generic)
            {
                diagnostics.Add(new DiagnosticModel(GenericAuthored, fieldLocation, shortName, fieldName));
                continue;
            }

            if (!compilation.IsSymbolAccessibleWithin(field.Type, within))
            {
                diagnostics.Add(new DiagnosticModel(UnnamableField, fieldLocation, shortName, fieldName));
                continue;
            }

            var (kind, element) = KindOf(field.Type);
            fields.Add(new FieldModel(
                field.Name,
                field.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat),
                kind,
                element,
                compilation.IsSymbolAccessibleWithin(field, within)));
        }

        var factory = FactoryKind.None;
        if (!type.IsAbstract && !generic)
        {
            var constructor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
            if (constructor is not null)
            {
                factory = compilation.IsSymbolAccessibleWithin(constructor, within) ? FactoryKind.New : FactoryKind.Accessor;
            }
        }

        var typeOf = generic ? type.ConstructUnboundGenericType().ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) : name;
        return new TypeModel(
            type.ToDisplayString(),
            name,
            typeOf,
            factory,
            CallbacksOf(type),
            new EquatableArray<FieldModel>(fields.ToArray()),
            new EquatableArray<DiagnosticModel>(diagnostics.ToArray()));
    }

    private static bool DerivesFromComponent(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == ComponentName)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsGenericOrInGeneric(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.IsGenericType)
            {
                return true;
            }
        }

        return false;
    }

    // The bits of KickArena.Platform.Scene.ComponentCallbacks.
    private static int CallbacksOf(INamedTypeSymbol type)
    {
        var flags = 0;
        foreach (var method in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (!method.IsOverride)
            {
                continue;
            }

            var root = method;
            while (root.OverriddenMethod is not null)
            {
                root = root.OverriddenMethod;
            }

            if (root.ContainingType?.ToDisplayString() != ComponentName)
            {
                continue;
            }

            flags |= method.Name switch
            {
                "FixedUpdate" => 1,
                "Update" => 2,
                "LateUpdate" => 4,
                "Start" => 8,
                "OnCollisionEnter" or "OnCollisionStay" or "OnCollisionExit" => 16,
                _ => 0,
            };
        }

        return flags;
    }

    private static bool IsSceneReference(ITypeSymbol type)
    {
        // Compared without the nullable annotation, which the display name would carry.
        var name = type.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString();
        if (name == SceneObjectName || name == ComponentName)
        {
            return true;
        }

        if (type.TypeKind == TypeKind.Interface)
        {
            return name != "System.Collections.IEnumerable";
        }

        return type is INamedTypeSymbol named && DerivesFromComponent(named);
    }

    private static (FieldKind Kind, string? Element) KindOf(ITypeSymbol type)
    {
        if (type.SpecialType == SpecialType.System_Object || IsSceneReference(type))
        {
            return (FieldKind.Reference, null);
        }

        if (type is IArrayTypeSymbol { Rank: 1 } array && IsSceneReference(array.ElementType))
        {
            return (FieldKind.Array, array.ElementType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
        }

        if (type is INamedTypeSymbol { IsGenericType: true } named
            && named.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>"
            && IsSceneReference(named.TypeArguments[0]))
        {
            return (FieldKind.List, named.TypeArguments[0].ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
        }

        return (FieldKind.Shared, null);
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<TypeModel?> found, string assemblyName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var types = new List<TypeModel>();
        foreach (var t in found)
        {
            if (t is not null && seen.Add(t.Key))
            {
                types.Add(t);
            }
        }

        if (types.Count == 0)
        {
            return;
        }

        types.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var failed = false;
        foreach (var t in types)
        {
            foreach (var d in t.Diagnostics)
            {
                spc.ReportDiagnostic(Diagnostic.Create(d.Descriptor, d.Location, d.Arguments.ToArray()));
                failed = true;
            }
        }

        if (failed)
        {
            return;
        }

        var className = "ComponentPlans_" + new string(assemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("namespace KickArena.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>The component plans of this assembly, registered when it is first touched.</summary>");
        sb.AppendLine($"    internal static class {className}");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        for (var i = 0; i < types.Count; i++)
        {
            var t = types[i];
            var factory = t.Factory switch
            {
                FactoryKind.New => $"static () => new {t.Name}()",
                FactoryKind.Accessor => $"static () => New{i}()",
                _ => "null",
            };
            var copy = t.Fields.Length == 0 ? "null" : $"static (s, d, m) => Copy{i}(({t.Name})s, ({t.Name})d, m)";
            sb.AppendLine($"            {PlansName}.Register(typeof({t.TypeOf}), {factory}, (global::KickArena.Platform.Scene.ComponentCallbacks){t.Callbacks}, {copy});");
        }

        sb.AppendLine("        }");
        for (var i = 0; i < types.Count; i++)
        {
            EmitType(sb, types[i], i);
        }

        sb.AppendLine("    }");
        sb.AppendLine("}");
        spc.AddSource("ComponentPlans.g.cs", sb.ToString());
    }

    private static void EmitType(StringBuilder sb, TypeModel t, int index)
    {
        if (t.Factory == FactoryKind.Accessor)
        {
            sb.AppendLine();
            sb.AppendLine("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Constructor)]");
            sb.AppendLine($"        private static extern {t.Name} New{index}();");
        }

        if (t.Fields.Length == 0)
        {
            return;
        }

        const string Map = "global::System.Collections.Generic.IReadOnlyDictionary<object, object>";
        sb.AppendLine();
        sb.AppendLine($"        private static void Copy{index}({t.Name} s, {t.Name} d, {Map} m)");
        sb.AppendLine("        {");
        for (var f = 0; f < t.Fields.Length; f++)
        {
            var field = t.Fields[f];
            var read = field.Direct ? $"s.{Escape(field.Name)}" : $"Field{index}_{f}(s)";
            var write = field.Direct ? $"d.{Escape(field.Name)}" : $"Field{index}_{f}(d)";
            var value = field.Kind switch
            {
                FieldKind.Reference => $"{PlansName}.Remap({read}, m)",
                FieldKind.Array => $"{PlansName}.RemapArray<{field.Element}>({read}, m)",
                FieldKind.List => $"{PlansName}.RemapList<{field.Element}>({read}, m)",
                _ => read,
            };
            sb.AppendLine($"            {write} = {value};");
        }

        sb.AppendLine("        }");
        for (var f = 0; f < t.Fields.Length; f++)
        {
            var field = t.Fields[f];
            if (field.Direct)
            {
                continue;
            }

            sb.AppendLine();
            sb.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{field.Name}\")]");
            sb.AppendLine($"        private static extern ref {field.Type} Field{index}_{f}({t.Name} o);");
        }
    }

    private static string Escape(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private enum FieldKind
    {
        Shared,
        Reference,
        Array,
        List,
    }

    private enum FactoryKind
    {
        None,
        New,
        Accessor,
    }

    private sealed record FieldModel(string Name, string Type, FieldKind Kind, string? Element, bool Direct);

    private sealed record TypeModel(
        string Key,
        string Name,
        string TypeOf,
        FactoryKind Factory,
        int Callbacks,
        EquatableArray<FieldModel> Fields,
        EquatableArray<DiagnosticModel> Diagnostics);

    private sealed record DiagnosticModel(DiagnosticDescriptor Descriptor, Location Location, EquatableArray<string> Arguments)
    {
        public DiagnosticModel(DiagnosticDescriptor descriptor, Location location, params string[] arguments)
            : this(descriptor, location, new EquatableArray<string>(arguments))
        {
        }
    }
}
