namespace GameData;

/// <summary>A 2-D vector of 32-bit integers: a cell coordinate of a board.</summary>
public readonly record struct Vector2Int(int X, int Y);
