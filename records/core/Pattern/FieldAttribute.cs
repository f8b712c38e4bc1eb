namespace GameData;

/// <summary>
/// Marks a partial property as a schema field of its record. The property name is the column name
/// of the data file.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = false)]
public sealed class FieldAttribute : Attribute
{
    /// <summary>
    /// For a reference field: <c>DeepClone</c> copies the target with its <c>ShallowClone</c>
    /// instead of its <c>DeepClone</c>.
    /// </summary>
    public bool ShallowClone { get; set; }
}
