/*
 * Holds compile-time constants, whose values are copied into each assembly that uses them, so a
 * changed number takes effect there only after recompiling.
 */
namespace Kx.Constant;

/// <summary>Board and item layout constants.</summary>
public static class Define
{
    public const int BoardCol = 7;
    public const int BoardRow = 8;
    /// <summary>
    /// One row more than BoardRow: 7 columns by 9 rows give 63 cells instead of 56.
    /// </summary>
    public const int BoardRowExpand = 9;
    public const int BoardEventRow = 7;
    public const int BoardFlowerGardenRow = 7;
    public const int BoardSeasonRow = 8;
    public const int BoardCityRow = 8;
    public const int BoardFortressRow = 8;
    public const int BoardEventRowExpand = 8;
    /// <summary>
    /// Equals the largest row count above, BoardRowExpand; raising any of them past 9 means raising
    /// this too.
    /// </summary>
    public const int BoardRowMax = 9;

    /// <summary>The column count of the flower-garden inventory (the name is spelled so).</summary>
    public const int FlowerGardenInventoryCow = 4;
    public const int FlowerGardenInventoryRow = 6;
    public const int FlowerGardenInventoryItemMax = 10;
    public const int BoardMirelDayRow = 7;

    public const float ItemMoveSpeed = 500.0f;
    public const float ItemMoveDuration = 0.4f;
    public const float ItemJumpMoveDuration = 0.6f;
    /// <summary>
    /// The plain jump duration, 0.6, lies between this minimum and the maximum of 1.25.
    /// </summary>
    public const float ItemJumpMoveDurationMin = 0.56875f;
    public const float ItemJumpMoveDurationMax = 1.25f;
    public const float ItemJumpMoveDurationSecond = 0.95f;
    public const float ItemWidth = 140.0f;
    public const float ItemHeight = 140.0f;

    public const int BagDefaultAmount = 5;
    public const int FirstQuestId = 1000;
    public const string Platform = "android";
}
