namespace GameData;

/// <summary>
/// Pairs a record's key list with its weight list, position by position. Nothing is read when the
/// sequence is made: each step reads the record's current lists, so a walk sees later changes.
/// The key list alone sets the length (an absent one walks as empty); a weight list that is
/// shorter raises the list's range error at the first position it lacks.
/// </summary>
public static class WeightedSequence
{
    public static IEnumerable<(string Key, float Weight)> Walk<TRecord>(
        TRecord record, Func<TRecord, List<string>?> keys, Func<TRecord, List<int>?> weights)
    {
        for (var i = 0; ; i++)
        {
            var keyList = keys(record);
            if (keyList is null || i >= keyList.Count) yield break;
            yield return (keyList[i], (weights(record) ?? [])[i]);
        }
    }
}
