using System.Text.Json;

namespace GameData;

public static partial class GameDataReader
{
    /// <summary>A data file is read in pieces of at least this many bytes, one per processor at most.</summary>
    private const int MinPieceBytes = 256 * 1024;

    /// <summary>
    /// How many likely starts a piece tries: a place inside an item can look like an item's start,
    /// and the next such place is mostly the real one. The bound keeps the work linear in the
    /// file's length whatever its bytes.
    /// </summary>
    private const int MaxStartsPerPiece = 4;

    private static readonly ParallelOptions PieceScheduling = new() { TaskScheduler = TaskScheduler.Default };

    /// <summary>
    /// A piece's items in file order on its scratch, where its first key starts and where the next
    /// piece's first key must start; no scratch when the piece failed.
    /// </summary>
    private readonly record struct Piece(ReadScratch? Scratch, int Start, int Stop);

    /// <summary>
    /// Reads a large data file's items on several threads, in pieces that each begin at a place
    /// that looks like the start of an item's key: "}", a comma, a key, a colon, "{". The pieces
    /// give what reading the file whole gives, for these reasons:
    /// <list type="bullet">
    /// <item>The first piece starts at the file's start and is read by the whole-file reader, so
    /// where it stops is a real item's key. A later piece reads item after item as that reader
    /// does, so when it starts at a real key, it stops at one too.</item>
    /// <item>A later piece is taken only when it starts exactly where the one before stopped. By
    /// induction from the first, every piece taken starts at a real item's key, and the pieces
    /// hold every item once, in file order.</item>
    /// <item>A piece checks each item, and the bytes between items, as the whole-file reader
    /// does: what reads without fault in pieces reads the same whole.</item>
    /// <item>A place inside an item that only looks like a start either fails to read, and the
    /// piece tries the next likely start, or gives a piece that does not begin where the one
    /// before stopped.</item>
    /// </list>
    /// A piece that fails at each start it tries, or pieces that do not meet, leave the file to the
    /// whole-file reader, which also gives the first fault its exact place.
    /// </summary>
    /// <returns>
    /// How many pieces the file was read in, with their items pushed in file order; 1, with nothing
    /// pushed, when the file is to be read whole.
    /// </returns>
    private static int TryReadInPieces(ReadOnlyMemory<byte> json, string source, SharedNames names, ReadScratch scratch, int maxPieces)
    {
        var count = Math.Min(maxPieces, json.Length / MinPieceBytes);
        if (count < 2) return 1;
        // Places are counted as the pieces' readers count them: after a byte order mark.
        var body = WithoutByteOrderMark(json.Span);
        var starts = PieceStarts(body, count);
        if (starts.Length < 2) return 1;

        var pieces = new Piece[starts.Length];
        try
        {
            Parallel.For(0, starts.Length, PieceScheduling, i => pieces[i] = ReadPiece(json, source, names, starts, i));
            for (var i = 0; i < pieces.Length; i++)
            {
                var next = i + 1 < pieces.Length ? pieces[i + 1].Start : body.Length;
                if (pieces[i].Scratch is null || pieces[i].Stop != next) return 1;
            }
            foreach (var piece in pieces)
            {
                foreach (ref readonly var item in piece.Scratch!.Items.From(0)) scratch.Items.Push(item);
            }
            return pieces.Length;
        }
        finally
        {
            foreach (var piece in pieces) piece.Scratch?.Dispose();
        }
    }

    /// <summary>Reads piece <paramref name="index"/>, which ends where the next piece's first start is.</summary>
    private static Piece ReadPiece(ReadOnlyMemory<byte> json, string source, SharedNames names, int[] starts, int index)
    {
        var scratch = new ReadScratch(names);
        if (index == 0)
        {
            try
            {
                return new Piece(scratch, 0, new ItemFileReader(json.Span, source, scratch, retype: false).ReadFirstPiece(starts[1]));
            }
            catch (GameDataFormatException)
            {
                scratch.Dispose();
                return default;
            }
        }

        var body = WithoutByteOrderMark(json.Span);
        var limit = index + 1 < starts.Length ? starts[index + 1] : body.Length;
        var start = starts[index];
        for (var tried = 1; ; tried++)
        {
            try
            {
                var reader = new ItemFileReader(json.Span, source, scratch, retype: false);
                return new Piece(scratch, start, reader.ReadPiece(start, limit));
            }
            catch (GameDataFormatException)
            {
                // A start inside an item mostly fails before its first item is read; a piece that
                // fails later holds a fault, which the whole-file reader places exactly.
                var failedAtStart = scratch.Items.Count == 0;
                scratch.Clear();
                start = failedAtStart && tried < MaxStartsPerPiece ? NextItemStart(body, start + 1, limit) : -1;
                if (start < 0)
                {
                    scratch.Dispose();
                    return default;
                }
            }
        }
    }

    /// <summary>
    /// Where the pieces start: the source's start, then near each even share of its bytes the first
    /// place that looks like an item's key ("}", a comma, a key, a colon, "{"), in rising order.
    /// A share with no such place joins the piece before it.
    /// </summary>
    private static int[] PieceStarts(ReadOnlySpan<byte> body, int count)
    {
        var starts = new List<int>(count) { 0 };
        for (var i = 1; i < count; i++)
        {
            var from = Math.Max((int)((long)body.Length * i / count), starts[^1] + 1);
            var to = (int)((long)body.Length * (i + 1) / count);
            var start = NextItemStart(body, from, to);
            if (start > starts[^1]) starts.Add(start);
        }
        return [.. starts];
    }

    private static int NextItemStart(ReadOnlySpan<byte> body, int from, int to)
    {
        var at = from;
        while (at < to)
        {
            var close = body[at..to].IndexOf((byte)'}');
            if (close < 0) return -1;
            close += at;
            var comma = SkipWhitespace(body, close + 1);
            if (comma < body.Length && body[comma] == (byte)',')
            {
                var key = SkipWhitespace(body, comma + 1);
                if (LooksLikeItemStart(body, key)) return key;
            }
            at = close + 1;
        }
        return -1;
    }

    private static bool LooksLikeItemStart(ReadOnlySpan<byte> body, int at)
    {
        if (at >= body.Length || body[at] != (byte)'"') return false;
        try
        {
            var key = new Utf8JsonReader(body[at..], isFinalBlock: false, state: default);
            if (!key.Read() || key.TokenType != JsonTokenType.String) return false;
            var colon = SkipWhitespace(body, at + (int)key.BytesConsumed);
            if (colon >= body.Length || body[colon] != (byte)':') return false;
            var value = SkipWhitespace(body, colon + 1);
            return value < body.Length && body[value] == (byte)'{';
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The first place from <paramref name="at"/> on that is not JSON white space.</summary>
    private static int SkipWhitespace(ReadOnlySpan<byte> json, int at)
    {
        while (at < json.Length && json[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
        return at;
    }
}
