using System.ComponentModel;

namespace GameData;

/// <summary>
/// Lets generic store code build a record of a known class from a key without reflection. The
/// record generator implements it on every record class.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public interface IRecordFactory<TSelf> where TSelf : DataRecord, IRecordFactory<TSelf>
{
    /// <summary>Builds the record for <paramref name="key"/>: it loads itself and registers its key.</summary>
    static abstract TSelf Create(string key);

    /// <summary>The schema name that the record writes under "_gdeSchema".</summary>
    static abstract string Schema { get; }
}
