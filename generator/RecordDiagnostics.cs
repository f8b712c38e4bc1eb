using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Pellory.Generator
{
    /// <summary>The errors the record generator reports for a declaration it cannot serve.</summary>
    internal static class RecordDiagnostics
    {
        private const string Category = "Pellory.Records";

        public static readonly DiagnosticDescriptor UnsupportedFieldType = Error("PGR001",
            "Unsupported field type",
            "Field '{0}' has type '{1}'; a field is bool, int, float, string?, List<int>?, List<float>?, List<string>?, List<Vector2>? or a record reference");

        public static readonly DiagnosticDescriptor ReferenceNotRecord = Error("PGR002",
            "Reference to a type that is not a record",
            "Field '{0}' refers to '{1}', which is not a record class (a [Schema] class derived from DataRecord)");

        public static readonly DiagnosticDescriptor ClassNotPartial = Error("PGR003",
            "Record class is not partial",
            "Record class '{0}' must be declared partial");

        public static readonly DiagnosticDescriptor NotDerivedFromDataRecord = Error("PGR004",
            "Record class does not derive from DataRecord",
            "Record class '{0}' must derive directly from GameData.DataRecord");

        public static readonly DiagnosticDescriptor SchemaOrderMismatch = Error("PGR005",
            "Schema order does not name exactly the fields",
            "SchemaOrder of '{0}' must name each field once; {1}");

        public static readonly DiagnosticDescriptor FieldNotPartialProperty = Error("PGR006",
            "Field is not a partial property with get and set",
            "Field '{0}' must be a non-static partial property declaration with get and set accessors and no bodies");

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

        private static readonly Dictionary<string, DiagnosticDescriptor> ById = new[]
        {
            UnsupportedFieldType, ReferenceNotRecord, ClassNotPartial, NotDerivedFromDataRecord, SchemaOrderMismatch,
            FieldNotPartialProperty, FieldNotNullable, SchemaNameMismatch, UnsupportedClassShape, ShallowCloneOnValue,
        }.ToDictionary(d => d.Id);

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
            var location = info.FilePath.Length == 0
                ? Location.None
                : Location.Create(info.FilePath, new TextSpan(info.Start, info.Length),
                    new LinePositionSpan(new LinePosition(info.StartLine, info.StartColumn), new LinePosition(info.EndLine, info.EndColumn)));
            return Diagnostic.Create(ById[info.Id], location, info.Arguments.Cast<object>().ToArray());
        }

        private static DiagnosticDescriptor Error(string id, string title, string message) =>
            new DiagnosticDescriptor(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
    }
}
