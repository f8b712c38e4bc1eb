namespace GameData;

/// <summary>A record that yields weighted products; the caller draws from them.</summary>
public interface IProductsByProbability
{
    /// <summary>Pairs of item key and weight, read from the record's lists while walked.</summary>
    IEnumerable<(string Key, float Weight)> GetProducts();
}
