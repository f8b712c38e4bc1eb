using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pellory.Generator;

/// <summary>A field as read from its declaration, with where it was declared.</summary>
internal sealed class DeclaredField
{
    public DeclaredField(FieldModel model, PropertyDeclarationSyntax declaration, Location? location)
    {
        Model = model;
        Declaration = declaration;
        Location = location;
    }

    public FieldModel Model { get; }

    public PropertyDeclarationSyntax Declaration { get; }

    public Location? Location { get; }
}

/// <summary>
/// The checks that look at the fields of a record together: their order, the file they are
/// declared in, and names that the generated members take.
/// </summary>
internal static class RecordDeclarationChecks
{
    /// <summary>The members that the generator writes once per record class, with the parameter count of the methods.</summary>
    private static readonly Dictionary<string, int> ClassMembers = new Dictionary<string, int>
    {
        ["LoadFromDict"] = 2,
        ["LoadFromSavedData"] = 1,
        ["UpdateCustomItems"] = 1,
        ["SaveToDict"] = 0,
        ["ResetAll"] = 0,
        ["ShallowClone"] = 0,
        ["DeepClone"] = 0,
    };

    private const string SchemaNameConstant = "__SchemaName__";

    /// <summary>Whether the name is one of the members the generator writes once per record class.</summary>
    public static bool IsClassMember(string name) => ClassMembers.ContainsKey(name) || name == SchemaNameConstant;

    /// <summary>
    /// Load, save and clone visit the fields in declaration order, which groups them by kind;
    /// a field declared after a field of a later kind would silently change that order.
    /// </summary>
    public static void CheckKindOrder(IReadOnlyList<DeclaredField> fields, List<DiagnosticInfo> diagnostics)
    {
        for (var i = 1; i < fields.Count; i++)
        {
            var field = fields[i].Model;
            var later = fields.Take(i).FirstOrDefault(f => f.Model.Kind > field.Kind);
            if (later is null) continue;
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.FieldOutOfKindOrder, fields[i].Location,
                field.Name, KindName(field.Kind), later.Model.Name, KindName(later.Model.Kind)));
        }
    }

    /// <summary>
    /// The order of members declared in several files depends on the order the compiler is given
    /// the files, so all fields belong in one file: the one with the [Schema] declaration when it
    /// holds any field, else the file of the first field. True when they are.
    /// </summary>
    public static bool CheckOneFile(string className, SyntaxTree schemaTree, IReadOnlyList<DeclaredField> fields, List<DiagnosticInfo> diagnostics)
    {
        if (fields.Count == 0) return true;
        var home = fields.Any(f => f.Declaration.SyntaxTree == schemaTree) ? schemaTree : fields[0].Declaration.SyntaxTree;
        var ok = true;
        foreach (var field in fields.Where(f => f.Declaration.SyntaxTree != home))
        {
            ok = false;
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.FieldsInSeveralFiles, field.Location,
                field.Model.Name, FileName(field.Declaration.SyntaxTree), className, FileName(home)));
        }
        return ok;
    }

    /// <summary>
    /// A field or a hand-written member that takes the name of a generated member would fail to
    /// compile inside the generated file; the diagnostic points at the declaration instead.
    /// </summary>
    public static void CheckNames(INamedTypeSymbol type, IReadOnlyList<DeclaredField> fields, List<DiagnosticInfo> diagnostics)
    {
        var generated = new Dictionary<string, (string What, string Owner)>();
        foreach (var field in fields.Select(f => f.Model))
        {
            generated[field.Name + "Key"] = ($"the key constant that the generator writes for field '{field.Name}'", field.Name);
            generated["Reset_" + field.Name] = ($"the reset method that the generator writes for field '{field.Name}'", field.Name);
            if (field.IsList) generated["Set_" + field.Name] = ($"the list write method that the generator writes for field '{field.Name}'", field.Name);
            generated["__" + field.Name] = ($"the value member that the generator writes for field '{field.Name}'", field.Name);
        }

        foreach (var field in fields)
        {
            var name = field.Model.Name;
            if (IsClassMember(name))
                diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NameTakenByGeneratedMember, field.Location,
                    name, $"the generated member '{name}'", "rename the field"));
            else if (generated.TryGetValue(name, out var taken))
                diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NameTakenByGeneratedMember, field.Location,
                    name, taken.What, $"rename one of the fields '{name}' and '{taken.Owner}'"));
        }

        var fieldNames = new HashSet<string>(fields.Select(f => f.Model.Name));
        foreach (var member in type.GetMembers())
        {
            if (member.IsImplicitlyDeclared || fieldNames.Contains(member.Name) || !IsHandWritten(member)) continue;
            var location = member.Locations.FirstOrDefault();
            if (ClassMembers.TryGetValue(member.Name, out var parameters))
            {
                if (member is IMethodSymbol method && method.Parameters.Length != parameters) continue;
                diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NameTakenByGeneratedMember, location,
                    member.Name, $"the generated member '{member.Name}'", "rename it, or remove it where it does what the generated one does"));
            }
            else if (member.Name == SchemaNameConstant || generated.TryGetValue(member.Name, out _))
            {
                var what = member.Name == SchemaNameConstant ? "the schema name constant that the generator writes" : generated[member.Name].What;
                // The generated field members are methods without parameters or constants.
                if (member is IMethodSymbol method && method.Parameters.Length != 0) continue;
                diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NameTakenByGeneratedMember, location,
                    member.Name, what, "rename it, or remove it where it does what the generated one does"));
            }
        }
    }

    /// <summary>The accessible member of a base class that a field of this name hides, or none.</summary>
    public static ISymbol? HiddenMember(IPropertySymbol property)
    {
        for (var type = property.ContainingType.BaseType; type is not null; type = type.BaseType)
        {
            var hidden = type.GetMembers(property.Name).FirstOrDefault(m => m.DeclaredAccessibility != Accessibility.Private);
            if (hidden is not null) return hidden;
        }
        return null;
    }

    public static string KindName(FieldKind kind) => kind switch
    {
        FieldKind.Bool => "bool",
        FieldKind.Int => "int",
        FieldKind.Float => "float",
        FieldKind.String => "string",
        FieldKind.Reference => "reference",
        FieldKind.IntList => "List<int>",
        FieldKind.FloatList => "List<float>",
        FieldKind.StringList => "List<string>",
        _ => "List<Vector2>",
    };

    private static bool IsHandWritten(ISymbol member) => member switch
    {
        IMethodSymbol method => method.MethodKind == MethodKind.Ordinary,
        IPropertySymbol or IFieldSymbol or IEventSymbol or INamedTypeSymbol => true,
        _ => false,
    };

    private static string FileName(SyntaxTree tree) => tree.FilePath.Length == 0 ? "(no file)" : Path.GetFileName(tree.FilePath);
}
