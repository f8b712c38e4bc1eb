/*
 * Defines the generator's errors and carries them through the incremental pipeline as plain
 * values. Info flattens a descriptor's id, a location and the message arguments into a
 * DiagnosticInfo, which compares by value. In the output step RecordGenerator calls ToDiagnostic,
 * which looks the descriptor up by id in ById and rebuilds the location. A descriptor therefore
 * has to be in ById before it can be reported.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Pellory.Generator;

/// <summary>The errors the record generator reports for a declaration it cannot serve.</summary>
internal static class RecordDiagnostics
{
    private const string Category = "Pellory.Records";

    /// <summary>
    /// The last resort of Classify, for types that match no kind and have no more specific message.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedFieldType = Error("PGR001",
        "Unsupported field type",
        "Field '{0}' has type '{1}'; a field is bool, int, float, string?, List<int>?, List<float>?, List<string>?, List<Vector2>? or a record reference");

    /// <summary>
    /// Also used for a target that derives from DataRecord but is abstract or lacks the schema
    /// attribute and factory interface.
    /// </summary>
    public static readonly DiagnosticDescriptor ReferenceNotRecord = Error("PGR002",
        "Reference to a type that is not a record",
        "Field '{0}' refers to '{1}', which is not a record class (a [Schema] class derived from DataRecord)");

    public static readonly DiagnosticDescriptor ClassNotPartial = Error("PGR003",
        "Record class is not partial",
        "Record class '{0}' must be declared partial");

    public static readonly DiagnosticDescriptor NotDerivedFromDataRecord = Error("PGR004",
        "Record class does not derive from DataRecord",
        "Record class '{0}' must derive directly from GameData.DataRecord");

    /// <summary>
    /// Argument {1} is the list of problems that CheckSchemaOrder joins with semicolons.
    /// </summary>
    public static readonly DiagnosticDescriptor SchemaOrderMismatch = Error("PGR005",
        "Schema order does not name exactly the fields",
        "SchemaOrder of '{0}' must name each field once; {1}");

    public static readonly DiagnosticDescriptor FieldNotPartialProperty = Error("PGR006",
        "Field is not a partial property with get and set",
        "Field '{0}' must be a non-static partial property declaration with get and set accessors and no bodies");

    /// <summary>
    /// The text adds the question mark itself, so {1} must arrive without one.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldNotNullable = Error("PGR007",
        "Field of reference type is not nullable",
        "Field '{0}' must be declared nullable ('{1}?'): a text, list or reference may be absent");

    public static readonly DiagnosticDescriptor SchemaNameMismatch = Error("PGR008",
        "Schema name does not match the class name",
        "Record class '{0}' must be named after its schema '{1}' with the suffix Record ('{1}Record')");

    public static readonly DiagnosticDescriptor UnsupportedClassShape = Error("PGR009",
        "Record class cannot be nested, generic or abstract",
        "Record class '{0}' must be a non-generic, non-abstract class declared directly in a namespace");

    public static readonly DiagnosticDescriptor ShallowCloneOnValue = Error("PGR010",
        "ShallowClone on a field that is not a reference",
        "Field '{0}' is not a record reference, so ShallowClone does not apply to it");

    /// <summary>
    /// The kinds listed in the text follow the order of the FieldKind members, which CheckKindOrder
    /// compares by value. A change to that enum's order has to be made here too.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldOutOfKindOrder = Error("PGR011",
        "Field declared out of the order of kinds",
        "Field '{0}' ({1}) is declared after '{2}' ({3}); declare the fields grouped by kind in the order bool, int, float, string, references, List<int>, List<float>, List<string>, List<Vector2>, so move '{0}' before '{2}'");

    public static readonly DiagnosticDescriptor FieldsInSeveralFiles = Error("PGR012",
        "Fields of one record declared in several files",
        "Field '{0}' is declared in '{1}', apart from the other fields of '{2}' in '{3}'; declare all fields of a record in one file, since their order across files is not defined");

    /// <summary>
    /// Argument {1} is a phrase that describes the generated member, and {2} is the advice, since a
    /// field and a hand-written member need different remedies.
    /// </summary>
    public static readonly DiagnosticDescriptor NameTakenByGeneratedMember = Error("PGR013",
        "Name taken by a generated member",
        "'{0}' has the name of {1}; {2}");

    /// <summary>
    /// Doubled braces print as single ones, so the suggestion can read "public new partial int Id {
    /// get; set; }", with {2} as the modifiers and {3} as the type.
    /// </summary>
    public static readonly DiagnosticDescriptor HidesWithoutNew = Error("PGR014",
        "Field hides an inherited member without new",
        "Field '{0}' hides '{1}' of the record base; declare it with new ('{2} new partial {3} {0} {{ get; set; }}'): reached as a DataRecord, '{0}' stays the base's member");

    public static readonly DiagnosticDescriptor FieldWithInit = Error("PGR015",
        "Field has an init accessor",
        "Field '{0}' has an init accessor; declare it with set ('{{ get; set; }}'), since loading, resets and clones assign it after construction");

    /// <summary>
    /// Argument {0} is the whole subject, "Record class 'ItemRecord'" or "Field 'Title'", so one
    /// descriptor serves both.
    /// </summary>
    public static readonly DiagnosticDescriptor NullableAnnotationsOff = Error("PGR016",
        "Record declared without nullable annotations",
        "{0} is declared where nullable annotations are off; enable them ('<Nullable>enable</Nullable>' in the project, or '#nullable enable' above the declaration), since texts, lists and references are declared nullable");

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below the descriptors;
    /// placed above them, it would read nulls. A descriptor left out makes ToDiagnostic throw on
    /// lookup, and a duplicate id makes ToDictionary throw while the class initialises.
    /// </summary>
    private static readonly Dictionary<string, DiagnosticDescriptor> ById = new[]
    {
        UnsupportedFieldType, ReferenceNotRecord, ClassNotPartial, NotDerivedFromDataRecord, SchemaOrderMismatch,
        FieldNotPartialProperty, FieldNotNullable, SchemaNameMismatch, UnsupportedClassShape, ShallowCloneOnValue,
        FieldOutOfKindOrder, FieldsInSeveralFiles, NameTakenByGeneratedMember, HidesWithoutNew, FieldWithInit,
        NullableAnnotationsOff,
    }.ToDictionary(d => d.Id);

    /// <summary>
    /// The arguments fill the placeholders by position, so their order must follow the descriptor's
    /// message. A null location gives an empty path and zero positions.
    /// </summary>
    public static DiagnosticInfo Info(DiagnosticDescriptor descriptor, Location? location, params string[] arguments)
    {
        var span = location?.GetLineSpan() ?? default;
        return new DiagnosticInfo(
            descriptor.Id,
            location?.SourceTree?.FilePath ?? string.Empty,
            location?.SourceSpan.Start ?? 0,
            location?.SourceSpan.Length ?? 0,
            span.StartLinePosition.Line,
            span.StartLinePosition.Character,
            span.EndLinePosition.Line,
            span.EndLinePosition.Character,
            arguments.ToEquatableArray());
    }

    public static Diagnostic ToDiagnostic(DiagnosticInfo info)
    {
        // An empty path, from a null location or a tree without a path, becomes Location.None.
        // Otherwise the location is rebuilt from path and positions alone, with no syntax tree
        // kept alive for it.
        var location = info.FilePath.Length == 0
            ? Location.None
            : Location.Create(info.FilePath, new TextSpan(info.Start, info.Length),
                new LinePositionSpan(new LinePosition(info.StartLine, info.StartColumn), new LinePosition(info.EndLine, info.EndColumn)));
        // The arguments are spread into an object array so that each string fills its own
        // placeholder; the struct passed as it is would count as one argument.
        return Diagnostic.Create(ById[info.Id], location, info.Arguments.Cast<object>().ToArray());
    }

    /// <summary>
    /// Gives the descriptors above the same category and error severity, so a reported problem
    /// fails the build by default.
    /// </summary>
    private static DiagnosticDescriptor Error(string id, string title, string message) =>
        new DiagnosticDescriptor(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
