/*
 * Covers the integer cells a lock record derives from its LockCoord vectors. The first successful
 * read of LockCoordInt builds a list that the record then keeps, whatever happens to LockCoord
 * later, while a read without coordinates throws and keeps nothing.
 */
using System.Numerics;

namespace GameData.Tests.Content;

[Collection(StoreCollection.Name)]
public sealed class MainBoardAreaLockRecordTests
{
    public MainBoardAreaLockRecordTests() => GameDataReader.LoadText("""
        { "lock":  { "_gdeSchema": "MainBoardAreaLock", "Id": 1,
                     "LockCoord": [ { "x": 2.7, "y": -1.5 }, { "x": 3, "y": 4 } ] },
          "empty": { "_gdeSchema": "MainBoardAreaLock", "Id": 2, "LockCoord": [] },
          "none":  { "_gdeSchema": "MainBoardAreaLock", "Id": 3 } }
        """);

    [Fact]
    public void LockCoordInt_truncates_toward_zero_once_and_returns_the_same_list_ever_after()
    {
        var record = new MainBoardAreaLockRecord("lock");

        var cells = record.LockCoordInt;
        record.LockCoord = [new Vector2(8, 8)];
        record.Set_LockCoord();

        // 2.7 becomes 2 and -1.5 becomes -1, where rounding down would give -2. Neither the new
        // LockCoord nor Set_LockCoord changed the cells.
        Assert.Equal([new Vector2Int(2, -1), new Vector2Int(3, 4)], cells);
        Assert.Same(cells, record.LockCoordInt);
        // Callers receive the kept list itself, so a cell added here shows up in later reads.
        cells.Add(new Vector2Int(5, 5));
        Assert.Equal(3, record.LockCoordInt.Count);

        // A clone builds its own cells from its own coordinates.
        Assert.Equal([new Vector2Int(8, 8)], record.ShallowClone().LockCoordInt);
    }

    [Fact]
    public void An_empty_LockCoord_gives_an_empty_list_that_is_kept()
    {
        var record = new MainBoardAreaLockRecord("empty");

        var cells = record.LockCoordInt;
        record.LockCoord = [new Vector2(1, 1)];

        Assert.Empty(cells);
        // An empty result counts as built; the new coordinate (1, 1) does not trigger another
        // conversion.
        Assert.Same(cells, record.LockCoordInt);
    }

    [Fact]
    public void Without_LockCoord_the_read_fails_and_a_later_read_tries_again()
    {
        var record = new MainBoardAreaLockRecord("none");

        Assert.Throws<InvalidOperationException>(() => record.LockCoordInt);

        record.LockCoord = [new Vector2(-0.5f, 1.9f)];
        Assert.Equal([new Vector2Int(0, 1)], record.LockCoordInt);
    }
}
