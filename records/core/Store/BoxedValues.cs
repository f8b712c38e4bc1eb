namespace GameData;

/// <summary>
/// Shared boxes for the values that fill the store by the hundred thousand: booleans and small
/// integers are boxed once, not anew for every field.
/// </summary>
internal static class BoxedValues
{
    private const int MinCached = -256;
    private const int MaxCached = 4095;

    public static readonly object True = true;
    public static readonly object False = false;
    public static readonly object One = 1;

    private static readonly object[] Ints = CreateInts();

    public static object Bool(bool value) => value ? True : False;

    public static object Int(int value) =>
        value is >= MinCached and <= MaxCached ? Ints[value - MinCached] : value;

    private static object[] CreateInts()
    {
        var boxes = new object[MaxCached - MinCached + 1];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = i + MinCached;
        return boxes;
    }
}
