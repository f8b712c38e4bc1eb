namespace GameData;

/// <summary>
/// Declares a record class of one schema of the game-data store. The record generator writes the
/// record's pattern members (key constants, setters, load, save, reset and clone) from the class's
/// <see cref="FieldAttribute"/> properties.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SchemaAttribute(string name) : Attribute
{
    /// <summary>The schema's name: the class name without its <c>Record</c> suffix.</summary>
    public string Name { get; } = name;

    /// <summary>
    /// The data editor's order of the fields, where it differs from the declaration order. It must
    /// name every field exactly once; only <c>ResetAll</c> follows it.
    /// </summary>
    public string[]? SchemaOrder { get; set; }

    /// <summary>Also generates a constructor without a key, which loads and registers nothing.</summary>
    public bool KeylessConstructor { get; set; }
}
