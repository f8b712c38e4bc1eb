namespace GameData;

/// <summary>A record that consumes weighted items, from two lists.</summary>
public interface IConsumedByProbability
{
    /// <summary>Pairs of Consumed and ConsumedProbability, read while walked.</summary>
    IEnumerable<(string Key, float Weight)> GetConsumed();

    /// <summary>Pairs of Consumed2 and ConsumedProbability2, read while walked.</summary>
    IEnumerable<(string Key, float Weight)> GetConsumed2();
}
