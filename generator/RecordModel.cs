using System;

namespace Pellory.Generator;

internal enum FieldKind
{
    Bool,
    Int,
    Float,
    String,
    Reference,
    IntList,
    FloatList,
    StringList,
    Vector2List,
}

/// <summary>One schema field: a partial property of a record class.</summary>
/// <param name="Modifiers">The property's modifiers as declared, without <c>partial</c>.</param>
/// <param name="TypeName">The property's type as written in generated code.</param>
/// <param name="GetModifiers">Accessibility written on the get accessor, or empty.</param>
/// <param name="SetModifiers">Accessibility written on the set accessor, or empty.</param>
internal sealed record FieldModel(
    string Name,
    FieldKind Kind,
    string TypeName,
    string Modifiers,
    string GetModifiers,
    string SetModifiers,
    bool ShallowClone)
{
    public bool IsList => Kind >= FieldKind.IntList;

    public bool IsReference => Kind == FieldKind.Reference;

    /// <summary>A reference whose target DeepClone copies with the target's own DeepClone.</summary>
    public bool IsDeepCloned => IsReference && !ShallowClone;

    /// <summary>The element or value type name of a list, without the list or nullability.</summary>
    public string ListElementType => Kind switch
    {
        FieldKind.IntList => "int",
        FieldKind.FloatList => "float",
        FieldKind.StringList => "string",
        FieldKind.Vector2List => "global::System.Numerics.Vector2",
        _ => throw new InvalidOperationException(Kind + " is not a list"),
    };

    /// <summary>The store's type name of the field, as in GetInt, SetIntList and TryGetIntList.</summary>
    public string StoreTypeName => Kind switch
    {
        FieldKind.Bool => "Bool",
        FieldKind.Int => "Int",
        FieldKind.Float => "Float",
        FieldKind.String => "String",
        FieldKind.IntList => "IntList",
        FieldKind.FloatList => "FloatList",
        FieldKind.StringList => "StringList",
        FieldKind.Vector2List => "Vector2List",
        _ => "Custom",
    };

    /// <summary>The reference's target type without the nullable mark.</summary>
    public string TargetType => TypeName.TrimEnd('?');
}

/// <summary>A record class to generate: its schema and its fields in declaration order.</summary>
internal sealed record RecordModel(
    string Namespace,
    string ClassName,
    string Schema,
    bool KeylessConstructor,
    EquatableArray<FieldModel> Fields,
    EquatableArray<string> SchemaOrder);

/// <summary>Where a diagnostic points, kept as plain values so models stay comparable.</summary>
internal sealed record DiagnosticInfo(string Id, string FilePath, int Start, int Length, int StartLine, int StartColumn, int EndLine, int EndColumn, EquatableArray<string> Arguments);

/// <summary>The result of reading one declaration: a model to generate, or the reasons it cannot be.</summary>
internal sealed record RecordDeclaration(RecordModel? Model, EquatableArray<DiagnosticInfo> Diagnostics);
