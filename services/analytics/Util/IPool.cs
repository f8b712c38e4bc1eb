namespace Vantor.Analytics.Util;

/// <summary>An object that a <see cref="ClassPoolScope{T}"/> hands out again and again.</summary>
public interface IPool
{
    /// <summary>Refreshes the per-use fields each time the object leaves the pool.</summary>
    void OnSpawn();
}
