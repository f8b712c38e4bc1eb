namespace GameData;

/// <summary>A record whose timer an advertisement may speed up.</summary>
public interface ISpeedUpAd
{
    bool IsPossibleSpeedUpAd { get; }
}
