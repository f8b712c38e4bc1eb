namespace GameData;

/// <summary>What a date getter makes of a raw day of 0.</summary>
public enum ZeroDay
{
    /// <summary>0 is parsed like any other day, and so fails.</summary>
    Fails,

    /// <summary>0 gives the minimum date, unshifted, without reading or changing the cache.</summary>
    Minimum,

    /// <summary>0 puts the minimum date into the cache, which is then served as usual.</summary>
    MinimumCached,
}
