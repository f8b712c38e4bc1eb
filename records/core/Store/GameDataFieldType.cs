namespace GameData;

/// <summary>The store's field types; their names are the type tags of a tagged record dictionary.</summary>
[Flags]
public enum GameDataFieldType
{
    Bool = 1,
    Int = 2,
    Float = 4,
    String = 8,
    Vector2 = 16,
}
