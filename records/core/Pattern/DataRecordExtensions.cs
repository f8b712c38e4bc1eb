using System.Collections.Concurrent;

namespace GameData;

public static class DataRecordExtensions
{
    private const string RecordSuffix = "Record";
    private static readonly ConcurrentDictionary<Type, string> SchemaNames = new();

    /// <summary>
    /// The schema name of the record's class: the class name without its "Record" suffix, worked
    /// out once per class.
    /// </summary>
    public static string SchemaName(this DataRecord record) =>
        SchemaNames.GetOrAdd(record.GetType(), static type => SchemaNameOf(type.Name));

    internal static string SchemaNameOf(string className) =>
        className.EndsWith(RecordSuffix, StringComparison.Ordinal)
            ? className[..^RecordSuffix.Length]
            : className;

    /// <summary>A fresh key for a clone: a random 128-bit identifier, lower-case 8-4-4-4-12.</summary>
    public static string NewCloneKey() => Guid.NewGuid().ToString("D");
}
