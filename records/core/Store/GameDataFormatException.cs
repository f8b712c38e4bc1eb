namespace GameData;

/// <summary>A data or saved-data file that cannot be loaded; the store is left as it was.</summary>
public sealed class GameDataFormatException : Exception
{
    public GameDataFormatException(string source, long line, long column, string? itemKey, string problem, Exception? inner = null)
        : base(Describe(source, line, column, itemKey, problem), inner)
    {
        SourceName = source;
        Line = line;
        Column = column;
        ItemKey = itemKey;
    }

    /// <summary>The file (or other source) that was being read.</summary>
    public string SourceName { get; }

    /// <summary>The line of the fault, counted from 1.</summary>
    public long Line { get; }

    /// <summary>The byte position of the fault within its line, counted from 1.</summary>
    public long Column { get; }

    /// <summary>The item being read at the fault, or none when the fault lies outside any item.</summary>
    public string? ItemKey { get; }

    private static string Describe(string source, long line, long column, string? itemKey, string problem) =>
        itemKey is null
            ? $"{source}({line},{column}): {problem}"
            : $"{source}({line},{column}): item \"{itemKey}\": {problem}";
}
