using System.Numerics;

namespace GameData;

/// <summary>One locked area of the main merge board and the cells it covers.</summary>
[Schema("MainBoardAreaLock")]
public partial class MainBoardAreaLockRecord : DataRecord
{
    [Field] public partial int Id { get; set; }
    [Field] public partial int UnlockLevel { get; set; }
    [Field] public partial List<Vector2>? LockCoord { get; set; }

    private List<Vector2Int>? _lockCoordInt;

    /// <summary>
    /// <see cref="LockCoord"/> as board cells, each coordinate truncated toward zero. Built once
    /// per record object on first use and returned as the same list ever after: later changes of
    /// <see cref="LockCoord"/> do not reach it, and a caller that changes the list changes what
    /// later reads return.
    /// </summary>
    /// <exception cref="InvalidOperationException">The record holds no <see cref="LockCoord"/>
    /// list; nothing is kept, so a later read tries again.</exception>
    public List<Vector2Int> LockCoordInt
    {
        get
        {
            if (_lockCoordInt != null)
                return _lockCoordInt;

            var coords = LockCoord
                ?? throw new InvalidOperationException($"MainBoardAreaLock \"{Key}\" has no LockCoord.");
            var cells = new List<Vector2Int>(coords.Count);
            foreach (var coord in coords)
                cells.Add(new Vector2Int((int)coord.X, (int)coord.Y));
            return _lockCoordInt = cells;
        }
    }
}
