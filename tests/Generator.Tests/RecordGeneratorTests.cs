namespace Pellory.Generator.Tests;

public sealed class RecordGeneratorTests
{
    private const string Usings = "using System.Collections.Generic; using System.Numerics; using GameData;\nnamespace Game;\n";

    public static TheoryData<string, string[], string[]> Outputs => new()
    {
        {
            """
            [Schema("Inventory")]
            public partial class InventoryRecord : DataRecord
            {
                [Field] public partial int Amount { get; set; }
                [Field] public partial int Gold { get; set; }
            }
            """,
            [
                "#nullable enable", "public const string AmountKey = \"Amount\";",
                "if (__Amount == value) return;", "global::GameData.GameDataStore.SetInt(base.Key, AmountKey, value);",
                "public InventoryRecord DeepClone() => ShallowClone();",
                "public override void UpdateCustomItems(bool rebuildKeyList) { }",
            ],
            ["EnterUpdate", "IDeepCloneTargets", "public InventoryRecord()"]
        },
        {
            """
            [Schema("Node", KeylessConstructor = true, SchemaOrder = new[] { "Items", "Next", "Label", "Key" })]
            public partial class NodeRecord : DataRecord
            {
                [Field] public new partial string? Key { get; set; }
                [Field] public partial string? Label { get; private set; }
                [Field(ShallowClone = true)] public partial NodeRecord? Next { get; set; }
                [Field] public partial List<Vector2>? Items { get; set; }
            }
            """,
            [
                "public new partial string? Key", "public const string KeyKey = \"Key\";", "private set",
                "if (object.ReferenceEquals(__Next, value)) return;",
                "public void Set_Items() => global::GameData.GameDataStore.SetVector2List(base.Key, ItemsKey, __Items);",
                "if (__Next is global::GameData.DataRecord { Key.Length: > 0 }) clone.Next = __Next.ShallowClone();",
                "__Next = keyOfNext.Length == 0 ? null : new global::Game.NodeRecord(keyOfNext);",
                "global::GameData.RecordPath.EnterUpdate(this);",
                "public NodeRecord()",
                "ResetToDefault(base.Key, ItemsKey);\n        global::GameData.GameDataStore.ResetToDefault(base.Key, NextKey);\n        global::GameData.GameDataStore.ResetToDefault(base.Key, LabelKey);\n        global::GameData.GameDataStore.ResetToDefault(base.Key, KeyKey);",
                "SetVector2List(dict, ItemsKey, __Items);\n        global::GameData.RecordDictExtensions.SetReference(dict, NextKey, __Next);",
            ],
            ["IDeepCloneTargets"]
        },
        // The loader of a record without fields, or with only a Vector2 list, declares nothing it leaves unused.
        {
            """
            [Schema("Marker")]
            public partial class MarkerRecord : DataRecord
            {
            }
            """,
            ["public MarkerRecord(string key) : base(key)", "public MarkerRecord DeepClone() => ShallowClone();"],
            ["__place__"]
        },
        {
            """
            [Schema("Path")]
            public partial class PathRecord : DataRecord
            {
                [Field] public partial List<Vector2>? Points { get; set; }
            }
            """,
            ["global::GameData.DictionaryExtensions.TryGetVector2List(dict, PointsKey, out __Points);"],
            ["__place__"]
        },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void WritesThePatternMembersThatCompileCleanly(string declaration, string[] present, string[] absent)
    {
        var run = GeneratorRun.Of(Usings + declaration);

        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompileErrors);
        var output = run.Output.Replace("\r\n", "\n").Replace("    namespace", "namespace");
        foreach (var text in present) Assert.Contains(Unindent(text), Unindent(output));
        foreach (var text in absent) Assert.DoesNotContain(text, output);
    }

    [Theory]
    [InlineData("PGR001", "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial double Value { get; set; } }")]
    [InlineData("PGR001", "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial List<long>? Value { get; set; } }")]
    [InlineData("PGR002", "public class Other { } [Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial Other? Value { get; set; } }")]
    [InlineData("PGR002", "public class Plain : DataRecord { public override void LoadFromDict(string k, IReadOnlyDictionary<string, object?>? d) { } public override void LoadFromSavedData(string k) { } } [Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial Plain? Value { get; set; } }")]
    [InlineData("PGR003", "[Schema(\"A\")] public class ARecord : DataRecord { public override void LoadFromDict(string k, IReadOnlyDictionary<string, object?>? d) { } public override void LoadFromSavedData(string k) { } }")]
    [InlineData("PGR004", "[Schema(\"A\")] public partial class ARecord { [Field] public partial int Value { get; set; } }")]
    [InlineData("PGR005", "[Schema(\"A\", SchemaOrder = new[] { \"Value\", \"Other\" })] public partial class ARecord : DataRecord { [Field] public partial int Value { get; set; } }")]
    [InlineData("PGR005", "[Schema(\"A\", SchemaOrder = new[] { \"Value\", \"Value\" })] public partial class ARecord : DataRecord { [Field] public partial int Value { get; set; } [Field] public partial int Other { get; set; } }")]
    [InlineData("PGR006", "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public int Value { get; set; } }")]
    [InlineData("PGR006", "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial int Value { get; } }")]
    [InlineData("PGR007", "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial string Value { get; set; } }")]
    [InlineData("PGR008", "[Schema(\"B\")] public partial class ARecord : DataRecord { }")]
    [InlineData("PGR009", "public partial class Outer { [Schema(\"A\")] public partial class ARecord : DataRecord { } }")]
    [InlineData("PGR009", "[Schema(\"A\")] public abstract partial class ARecord : DataRecord { }")]
    [InlineData("PGR010", "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field(ShallowClone = true)] public partial int Value { get; set; } }")]
    public void ReportsADeclarationItCannotServeAndWritesNothingForIt(string id, string declaration)
    {
        var run = GeneratorRun.Of(Usings + declaration);

        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal(id, diagnostic.Id);
        Assert.Equal(Microsoft.CodeAnalysis.DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.Equal("Declarations.cs", diagnostic.Location.GetLineSpan().Path);
        Assert.Empty(run.Output);
    }

    // Declarations that would compile into a wrong order, or fail inside the generated file: each
    // is reported on the declaration at fault (the located text), with what to write instead.
    [Theory]
    [InlineData("PGR011", "Count", "move 'Count' before 'Name'",
        "[Field] public partial string? Name { get; set; } [Field] public partial int Count { get; set; }")]
    [InlineData("PGR011", "Flag", "move 'Flag' before 'Items'",
        "[Field] public partial List<int>? Items { get; set; } [Field] public partial bool Flag { get; set; }")]
    [InlineData("PGR013", "NameKey", "rename one of the fields 'NameKey' and 'Name'",
        "[Field] public partial string? Name { get; set; } [Field] public partial string? NameKey { get; set; }")]
    [InlineData("PGR013", "ResetAll", "rename the field", "[Field] public partial int ResetAll { get; set; }")]
    [InlineData("PGR013", "Reset_Value", "rename it, or remove it",
        "[Field] public partial int Value { get; set; } public void Reset_Value() { }")]
    [InlineData("PGR013", "DeepClone", "rename it, or remove it",
        "[Field] public partial int Value { get; set; } public ARecord DeepClone() => this;")]
    [InlineData("PGR014", "Key", "declare it with new ('public new partial string? Key { get; set; }')",
        "[Field] public partial string? Key { get; set; }")]
    [InlineData("PGR015", "Value", "declare it with set ('{ get; set; }')", "[Field] public partial int Value { get; init; }")]
    [InlineData("PGR016", "ARecord", "'#nullable enable'", "#nullable disable\n[Field] public partial string Value { get; set; }")]
    [InlineData("PGR016", "Name", "'#nullable enable'",
        "[Field] public partial int Count { get; set; }\n#nullable disable\n[Field] public partial string Name { get; set; }\n#nullable restore")]
    public void ReportsEachDeclarationItCannotServeWhereItIsWritten(string id, string located, string advice, string members)
    {
        // A leading "#nullable disable" turns the annotations off for the whole class.
        const string Off = "#nullable disable\n";
        var declaration = $"[Schema(\"A\")] public partial class ARecord : DataRecord\n{{\n{members}\n}}";
        if (members.StartsWith(Off, StringComparison.Ordinal)) declaration = Off + declaration.Replace(Off, "");

        var source = Usings + declaration;

        var run = GeneratorRun.Of(source);

        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal(id, diagnostic.Id);
        Assert.Equal(located, source[diagnostic.Location.SourceSpan.Start..diagnostic.Location.SourceSpan.End]);
        Assert.Contains(advice, diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(run.Output);
    }

    [Fact]
    public void FieldsSpreadOverSeveralFilesAreReportedWhereTheyStrayFromTheSchemaFile()
    {
        var run = GeneratorRun.Of(
            Usings + "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial int Count { get; set; } }",
            Usings + "public partial class ARecord { [Field] public partial string? Name { get; set; } }");

        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal("PGR012", diagnostic.Id);
        Assert.Equal("Declarations2.cs", diagnostic.Location.GetLineSpan().Path);
        Assert.Equal(
            "Field 'Name' is declared in 'Declarations2.cs', apart from the other fields of 'ARecord' in 'Declarations.cs'; "
            + "declare all fields of a record in one file, since their order across files is not defined",
            diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(run.Output);

        // In one file, two parts of the class keep a defined order.
        var oneFile = GeneratorRun.Of(Usings + "[Schema(\"A\")] public partial class ARecord : DataRecord { [Field] public partial int Count { get; set; } }\n"
            + "public partial class ARecord { [Field] public partial string? Name { get; set; } }");
        Assert.Empty(oneFile.GeneratorDiagnostics);
        Assert.Empty(oneFile.CompileErrors);
    }

    [Fact]
    public void ReferencesToRecordsOfThisAndOtherAssembliesAreServed()
    {
        var run = GeneratorRun.Of(Usings + """
            [Schema("A")] public partial class ARecord : DataRecord
            {
                [Field] public partial BRecord? B { get; set; }
                [Field] public partial ItemRecord? Spawn { get; set; }
            }
            [Schema("B")] public partial class BRecord : DataRecord { [Field] public partial List<string>? Names { get; set; } }
            """);

        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompileErrors);
        Assert.Contains("new global::Game.BRecord(keyOfB)", run.Output);
        Assert.Contains("new global::GameData.ItemRecord(keyOfSpawn)", run.Output);
        Assert.Contains("if (__B is global::GameData.DataRecord { Key.Length: > 0 }) path.Follow(__B);", run.Output);
    }

    private static string Unindent(string text) =>
        string.Join("\n", text.Split('\n').Select(line => line.Trim()));
}
