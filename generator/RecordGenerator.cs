using Microsoft.CodeAnalysis;

namespace Pellory.Generator;

/// <summary>
/// Writes the record pattern (key constants, setters, list writes, resets, load, save, clones)
/// for every class declared with GameData's [Schema] attribute.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class RecordGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var declarations = context.SyntaxProvider.ForAttributeWithMetadataName(
            RecordDeclarationReader.SchemaAttributeName,
            static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax,
            RecordDeclarationReader.Read);

        context.RegisterSourceOutput(declarations, static (output, declaration) =>
        {
            foreach (var diagnostic in declaration.Diagnostics)
                output.ReportDiagnostic(RecordDiagnostics.ToDiagnostic(diagnostic));
            if (declaration.Model is { } model)
            {
                var hint = (model.Namespace.Length > 0 ? model.Namespace + "." : "") + model.ClassName + ".g.cs";
                output.AddSource(hint, RecordSourceWriter.Write(model));
            }
        });
    }
}
