namespace Kx.Constant;

/// <summary>
/// The kind of a merge item, stored in records as its 32-bit code. The members beyond
/// <see cref="None"/> belong to the game layer's content; records store and return the code
/// without interpreting it.
/// </summary>
public enum ItemType
{
    None = 0,
}
