using System.Text.Json;

namespace GameData;

public static partial class GameDataReader
{
    /// <summary>A data file is read in pieces of at least this many bytes, one per processor at most.</summary>
    private const int MinPieceBytes = 256 * 1024;

    private static readonly ParallelOptions PieceScheduling = new() { TaskScheduler = TaskScheduler.Default };

    /// <summary>A piece's items in file order on its scratch, and where the next piece's first key must start; no scratch when the piece failed.</summary>
    private readonly record struct Piece(ReadScratch? Scratch, int Stop);

    /// <summary>
    /// Reads a large data file's items on several threads, each piece from a place where an item
    /// seems to start, onto the scratch stack of items. A piece read from a place that is not an
    /// item's start never meets the piece before it exactly, so the pieces are taken only when each
    /// one stops exactly where the next begins. False, with nothing pushed, when a piece fails or
    /// the pieces do not meet: the caller reads the source whole, which also finds its fault.
    /// </summary>
    private static unsafe bool TryReadInPieces(ReadOnlySpan<byte> json, string source, ReadScratch scratch)
    {
        var count = Math.Min(Environment.ProcessorCount, json.Length / MinPieceBytes);
        if (count < 2) return false;
        // Places are counted as the pieces' readers count them: after a byte order mark.
        var body = WithoutByteOrderMark(json);
        var starts = PieceStarts(body, count);
        if (starts.Length < 2) return false;

        var pieces = new Piece[starts.Length];
        try
        {
            fixed (byte* bytes = json)
            {
                var address = (nint)bytes;
                var length = json.Length;
                Parallel.For(0, starts.Length, PieceScheduling,
                    i => pieces[i] = ReadPiece(new ReadOnlySpan<byte>((byte*)address, length), source, starts, i));
            }
            for (var i = 0; i < pieces.Length; i++)
            {
                var next = i + 1 < starts.Length ? starts[i + 1] : body.Length;
                if (pieces[i].Scratch is null || pieces[i].Stop != next) return false;
            }
            foreach (var piece in pieces)
            {
                foreach (ref readonly var item in piece.Scratch!.Items.From(0)) scratch.Items.Push(item);
            }
            return true;
        }
        finally
        {
            foreach (var piece in pieces) piece.Scratch?.Dispose();
        }
    }

    private static Piece ReadPiece(ReadOnlySpan<byte> json, string source, int[] starts, int index)
    {
        var scratch = new ReadScratch();
        try
        {
            var reader = new ItemFileReader(json, source, scratch, retype: false);
            int stop;
            if (index == 0) reader.ReadFirstPiece(starts[1], out stop);
            else reader.ReadPiece(starts[index], index + 1 < starts.Length ? starts[index + 1] : int.MaxValue, out stop);
            return new Piece(scratch, stop);
        }
        catch (Exception)
        {
            // Whatever went wrong, reading the source whole gives the fault its exact place.
            scratch.Dispose();
            return default;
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
