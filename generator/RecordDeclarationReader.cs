/*
 * Turns a class that carries the schema attribute into a RecordDeclaration that holds either a
 * model or diagnostics. RecordGenerator passes Read to the syntax provider; Read checks the class
 * itself, sends the properties with a field attribute through ReadField and Classify, then hands
 * the surviving fields to the checks that look at them together. Problems are gathered in one
 * shared list instead of stopping at the first, so a user sees several at once. A single entry in
 * that list is enough to withhold the model. Attributes and base types are recognised by their
 * display names.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pellory.Generator;

/// <summary>Reads a [Schema] class declaration into a model, or into the diagnostics that explain why it cannot be generated.</summary>
internal static class RecordDeclarationReader
{
    public const string SchemaAttributeName = "GameData.SchemaAttribute";
    private const string FieldAttributeName = "GameData.FieldAttribute";
    private const string DataRecordName = "GameData.DataRecord";
    /// <summary>
    /// Compared with the display string of the interface's original definition, so the type
    /// parameter must be spelled here just as the interface declares it.
    /// </summary>
    private const string RecordFactoryName = "GameData.IRecordFactory<TSelf>";
    private const string RecordSuffix = "Record";

    /// <summary>
    /// Generated code repeats the property's type, so it is written with global:: and keeps its
    /// nullable mark: a List&lt;int&gt;? becomes
    /// global::System.Collections.Generic.List&lt;int&gt;?.
    /// </summary>
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    public static RecordDeclaration Read(GeneratorAttributeSyntaxContext context, CancellationToken cancellation)
    {
        var type = (INamedTypeSymbol)context.TargetSymbol;
        var syntax = (ClassDeclarationSyntax)context.TargetNode;
        var diagnostics = new List<DiagnosticInfo>();
        var location = syntax.Identifier.GetLocation();
        var attribute = context.Attributes[0];

        // An argument that is absent or not a string becomes an empty schema, which the name check
        // below then reports.
        var schema = attribute.ConstructorArguments.Length == 1 ? attribute.ConstructorArguments[0].Value as string ?? "" : "";
        var keyless = false;
        string[]? schemaOrder = null;
        foreach (var argument in attribute.NamedArguments)
        {
            // Testing with "is true" keeps the default of false when the attribute value is not a
            // valid bool constant.
            if (argument.Key == "KeylessConstructor") keyless = argument.Value.Value is true;
            else if (argument.Key == "SchemaOrder" && !argument.Value.IsNull)
                schemaOrder = argument.Value.Values.Select(v => v.Value as string ?? "").ToArray();
        }

        if (!syntax.Modifiers.Any(SyntaxKind.PartialKeyword))
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.ClassNotPartial, location, type.Name));
        // Only a direct base passes here, unlike the target of a reference field, where
        // DerivesFrom accepts DataRecord at a greater depth.
        if (type.BaseType?.ToDisplayString() != DataRecordName)
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NotDerivedFromDataRecord, location, type.Name));
        if (type.ContainingType is not null || type.IsGenericType || type.IsAbstract)
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.UnsupportedClassShape, location, type.Name));
        // Schema "Item" requires the class name "ItemRecord".
        if (schema.Length == 0 || type.Name != schema + RecordSuffix)
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.SchemaNameMismatch, location, type.Name, schema));

        var semantics = context.SemanticModel;
        // The nullable context can change within a file, so it is read at the position of the
        // class name, not from the project settings.
        var annotationsOff = !semantics.GetNullableContext(syntax.Identifier.SpanStart).AnnotationsEnabled();
        if (annotationsOff)
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NullableAnnotationsOff, location, $"Record class '{type.Name}'"));

        var declared = new List<DeclaredField>();
        foreach (var member in type.GetMembers())
        {
            cancellation.ThrowIfCancellationRequested();
            if (member is not IPropertySymbol property) continue;
            var fieldAttribute = property.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == FieldAttributeName);
            if (fieldAttribute is null) continue;
            // With annotations off for the whole class that one diagnostic says it all; a field
            // in a region of its own where they are off gets its own.
            var fieldAnnotationsOff = annotationsOff;
            // ReadField gets a copy of the flag that it may set for this field alone; the
            // class-wide value stays as it is for the next one. A position only has meaning in the
            // tree of this semantic model, so a property declared in another tree is treated as
            // having annotations on.
            var field = ReadField(property, fieldAttribute, diagnostics, ref fieldAnnotationsOff,
                node => node.SyntaxTree == semantics.SyntaxTree && !semantics.GetNullableContext(node.SpanStart).AnnotationsEnabled());
            if (field is not null) declared.Add(field);
        }
        // Fields that ReadField refused are absent here, so a SchemaOrder that names one of them
        // also gets it listed under "not fields".
        var fields = declared.Select(f => f.Model).ToList();

        if (schemaOrder is not null) CheckSchemaOrder(type.Name, schemaOrder, fields, location, diagnostics);
        // Kind order is checked only once the fields are known to share one file, because across
        // files there is no defined order to compare.
        if (RecordDeclarationChecks.CheckOneFile(type.Name, syntax.SyntaxTree, declared, diagnostics))
            RecordDeclarationChecks.CheckKindOrder(declared, diagnostics);
        // Only a partial class receives generated members that a name could collide with.
        if (syntax.Modifiers.Any(SyntaxKind.PartialKeyword)) RecordDeclarationChecks.CheckNames(type, declared, diagnostics);

        // No source is generated from a declaration with an error; RecordGenerator adds source
        // only when the model is not null.
        if (diagnostics.Count > 0)
            return new RecordDeclaration(null, diagnostics.ToEquatableArray());
        // The global namespace would display as descriptive text instead of a name, so it is
        // stored as an empty string, which RecordGenerator tests before it adds a dot to the hint
        // name.
        var ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString();
        // Fields keeps the declaration order, while SchemaOrder travels beside it and falls back
        // to that same order when the attribute gives none.
        var model = new RecordModel(ns, type.Name, schema, keyless, fields.ToEquatableArray(),
            (schemaOrder ?? fields.Select(f => f.Name).ToArray()).ToEquatableArray());
        // The default diagnostics array reads as empty through EquatableArray.Items.
        return new RecordDeclaration(model, default);
    }

    /// <summary>
    /// Returns null only after adding the diagnostic that says why. The checks run from the
    /// property's shape to its type, and a failed one ends the read, except the one for nullable
    /// annotations, which reports and goes on.
    /// </summary>
    private static DeclaredField? ReadField(IPropertySymbol property, AttributeData attribute, List<DiagnosticInfo> diagnostics,
        ref bool annotationsOff, System.Func<SyntaxNode, bool> annotationsOffAt)
    {
        var location = property.Locations.FirstOrDefault();
        // A partial property can have a defining and an implementing part. The one without bodies
        // is wanted, since its modifiers and accessors are copied into the model.
        var declaration = property.DeclaringSyntaxReferences
            .Select(r => r.GetSyntax())
            .OfType<PropertyDeclarationSyntax>()
            .FirstOrDefault(p => p.Modifiers.Any(SyntaxKind.PartialKeyword) && IsDefinition(p));
        if (property.IsStatic || declaration is null || property.GetMethod is null || property.SetMethod is null)
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.FieldNotPartialProperty, location, property.Name));
            return null;
        }
        if (property.SetMethod.IsInitOnly)
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.FieldWithInit, location, property.Name));
            return null;
        }
        // The partial keyword is dropped from the stored text: "public new partial" is kept as
        // "public new".
        var modifiers = string.Join(" ", declaration.Modifiers.Where(m => !m.IsKind(SyntaxKind.PartialKeyword)).Select(m => m.Text));
        // A field named like a once-per-class member, such as DeepClone, is let through here.
        // CheckNames reports it with the advice to rename, and it can only do so if the field is
        // still in the list.
        if (!declaration.Modifiers.Any(SyntaxKind.NewKeyword) && !RecordDeclarationChecks.IsClassMember(property.Name)
            && RecordDeclarationChecks.HiddenMember(property) is { } hidden)
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.HidesWithoutNew, location, property.Name,
                hidden.ContainingType.Name + "." + hidden.Name, modifiers.Length == 0 ? "public" : modifiers, property.Type.ToDisplayString()));
            return null;
        }
        // Asked only when the class itself has annotations on, so the class-wide diagnostic is not
        // repeated for its fields. Setting the flag then stops Classify from also demanding a
        // nullable mark on this field.
        if (!annotationsOff && annotationsOffAt(declaration.Type))
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.NullableAnnotationsOff, location, $"Field '{property.Name}'"));
            annotationsOff = true;
        }

        var shallowClone = attribute.NamedArguments.Any(a => a.Key == "ShallowClone" && a.Value.Value is true);
        var kind = Classify(property, diagnostics, location, annotationsOff);
        if (kind is null) return null;
        // Bools, numbers, strings and lists are refused here, which leaves FieldModel.ShallowClone
        // true only for references.
        if (shallowClone && kind != FieldKind.Reference)
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.ShallowCloneOnValue, location, property.Name));
            return null;
        }

        var model = new FieldModel(
            property.Name,
            kind.Value,
            property.Type.ToDisplayString(TypeFormat),
            modifiers,
            AccessorModifiers(declaration, SyntaxKind.GetAccessorDeclaration),
            AccessorModifiers(declaration, SyntaxKind.SetAccessorDeclaration),
            shallowClone);
        // Syntax and location stay in DeclaredField, outside the FieldModel, so the model that is
        // compared between runs holds only plain values.
        return new DeclaredField(model, declaration, location);
    }

    /// <summary>
    /// Picks the kind from the property's type, and adds one diagnostic whenever it returns null.
    /// </summary>
    private static FieldKind? Classify(IPropertySymbol property, List<DiagnosticInfo> diagnostics, Location? location, bool annotationsOff)
    {
        var type = property.Type;
        // The nullable mark is removed because the FieldNotNullable message appends its own,
        // turning "string" into "string?".
        var typeName = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString();
        // These value types return before the nullability check, as they need no mark. An int? is
        // not Int32 to this switch and ends as an unsupported type.
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return FieldKind.Bool;
            case SpecialType.System_Int32: return FieldKind.Int;
            case SpecialType.System_Single: return FieldKind.Float;
        }

        FieldKind? kind = null;
        if (type.SpecialType == SpecialType.System_String)
        {
            kind = FieldKind.String;
        }
        else if (type is INamedTypeSymbol { IsGenericType: true } named
                 && named.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>")
        {
            var element = named.TypeArguments[0];
            // Vector2 has no SpecialType, so it is matched by name. Another element, as in
            // List<bool>, leaves the kind null and is reported as unsupported below.
            kind = element.SpecialType switch
            {
                SpecialType.System_Int32 => FieldKind.IntList,
                SpecialType.System_Single => FieldKind.FloatList,
                SpecialType.System_String => FieldKind.StringList,
                _ => element.ToDisplayString() == "System.Numerics.Vector2" ? FieldKind.Vector2List : null,
            };
        }
        else if (type is INamedTypeSymbol { TypeKind: TypeKind.Class } target && DerivesFrom(target, DataRecordName))
        {
            // Deriving from DataRecord is not enough: the target must also be non-abstract and
            // have the schema attribute or the factory interface.
            if (!IsRecord(target))
            {
                diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.ReferenceNotRecord, location, property.Name, typeName));
                return null;
            }
            kind = FieldKind.Reference;
        }
        else if (type is INamedTypeSymbol { TypeKind: TypeKind.Class } && type.SpecialType == SpecialType.None
                 && !type.ToDisplayString().StartsWith("System.", System.StringComparison.Ordinal))
        {
            // A class outside System gets the message about records, which also covers a field
            // typed as DataRecord itself. System classes fall through to the unsupported-type
            // message.
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.ReferenceNotRecord, location, property.Name, typeName));
            return null;
        }

        if (kind is null)
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.UnsupportedFieldType, location, property.Name, type.ToDisplayString()));
            return null;
        }
        // Strings, lists and references can be absent, so their declaration must say so, unless
        // annotations are off and that has already been reported.
        if (type.NullableAnnotation != NullableAnnotation.Annotated && !annotationsOff)
        {
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.FieldNotNullable, location, property.Name, typeName));
            return null;
        }
        return kind;
    }

    /// <summary>A record class: derived from DataRecord and declared with [Schema] or built by the generator.</summary>
    private static bool IsRecord(INamedTypeSymbol type) =>
        !type.IsAbstract
        && (type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == SchemaAttributeName)
            || type.AllInterfaces.Any(i => i.OriginalDefinition.ToDisplayString() == RecordFactoryName));

    private static bool DerivesFrom(INamedTypeSymbol type, string baseName)
    {
        // Starts at the base type, so a type does not count as derived from itself.
        for (var current = type.BaseType; current is not null; current = current.BaseType)
            if (current.ToDisplayString() == baseName) return true;
        return false;
    }

    /// <summary>
    /// Besides telling the defining part from one with bodies, this guarantees the accessor list
    /// that AccessorModifiers reads without a null check.
    /// </summary>
    private static bool IsDefinition(PropertyDeclarationSyntax property) =>
        property.ExpressionBody is null
        && property.AccessorList is not null
        && property.AccessorList.Accessors.All(a => a.Body is null && a.ExpressionBody is null);

    /// <summary>
    /// For "{ get; private set; }" the get accessor yields an empty string and the set accessor
    /// "private".
    /// </summary>
    private static string AccessorModifiers(PropertyDeclarationSyntax property, SyntaxKind kind)
    {
        var accessor = property.AccessorList!.Accessors.FirstOrDefault(a => a.IsKind(kind));
        return accessor is null ? "" : string.Join(" ", accessor.Modifiers.Select(m => m.Text));
    }

    /// <summary>
    /// With fields A, B, C and the order A, C, C, D, the single diagnostic reads "not fields: D;
    /// missing: B; repeated: C".
    /// </summary>
    private static void CheckSchemaOrder(string className, string[] order, List<FieldModel> fields, Location location, List<DiagnosticInfo> diagnostics)
    {
        var names = fields.Select(f => f.Name).ToList();
        var unknown = order.Where(n => !names.Contains(n)).Distinct().ToList();
        var missing = names.Where(n => !order.Contains(n)).ToList();
        var repeated = order.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        var problems = new List<string>();
        if (unknown.Count > 0) problems.Add("not fields: " + string.Join(", ", unknown));
        if (missing.Count > 0) problems.Add("missing: " + string.Join(", ", missing));
        if (repeated.Count > 0) problems.Add("repeated: " + string.Join(", ", repeated));
        if (problems.Count > 0)
            diagnostics.Add(RecordDiagnostics.Info(RecordDiagnostics.SchemaOrderMismatch, location, className, string.Join("; ", problems)));
    }
}
