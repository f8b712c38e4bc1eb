using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Pellory.Engine.Profanity;

/// <summary>
/// One filter pass over one text: the characters the filter scans and the characters it has matched.
/// The scanning form is the compatibility decomposition (NFKD), so that width and compatibility
/// forms match their plain letters and an accent stands apart from its letter for the word scan
/// to step over, with conjoining jamo composed back into Hangul syllables, and without
/// default-ignorable characters (zero-width spaces and joiners, soft hyphens, direction marks and
/// controls, variation selectors). The scanned characters are the text itself when it is already in that
/// form, which is the common case and costs no copy. Otherwise they are built one character (with
/// its marks and invisible characters) at a time so that every scanned character maps back to the
/// input characters it came from, and a match stars exactly those.
/// Buffers come from the shared pools, so passes on worker threads share nothing.
/// </summary>
internal ref struct ScanText
{
    // How many UTF-16 units of a character and its marks are normalised: the base and about the
    // thirty marks after which Unicode's stream-safe form breaks a run. The normaliser orders a
    // run's marks in quadratic time, so the marks past these are not given to it.
    private const int PieceLength = 32;

    // The longest decomposition of one UTF-16 unit (U+FDFA gives 18).
    private const int MaxDecompositionLength = 18;

    private readonly string _source;
    private char[]? _normalized;
    private int[]? _sourceStart;
    private int[]? _sourceEnd;
    private byte[]? _marks;

    // Filled as characters are met; a race writes the same text twice, which is harmless.
    private static readonly string?[] SingleCharForms = new string?[char.MaxValue + 1];

    private ScanText(string source)
    {
        _source = source;
        Chars = source;
    }

    /// <summary>The characters to match against, in scanning form.</summary>
    public ReadOnlySpan<char> Chars { get; private set; }

    /// <summary>Whether <see cref="Chars"/> holds a combining mark, which the word scan may step over.</summary>
    public bool HasMarks { get; private set; }

    /// <summary>Whether the text holds a direction control, which the scanned characters and the output leave out.</summary>
    public bool HasDirectionControls { get; private set; }

    public static ScanText Create(string text)
    {
        var scan = new ScanText(text);
        var span = text.AsSpan();
        if (!IsPlainlyNormalized(span))
            scan.Normalize();
        return scan;
    }

    /// <summary>The scanning, case-folded form in which patterns are stored.</summary>
    public static string FoldedForm(string pattern)
    {
        var scan = Create(pattern);
        try
        {
            var chars = scan.Chars;
            var fold = Characters.FoldTable;
            var i = 0;
            while (i < chars.Length && fold[chars[i]] == chars[i]) i++;
            // Korean and upper-case words are their own folded form: no copy.
            if (i == chars.Length && chars.SequenceEqual(pattern)) return pattern;
            var folded = chars.Length <= 256 ? stackalloc char[chars.Length] : new char[chars.Length];
            for (i = 0; i < chars.Length; i++)
                folded[i] = fold[chars[i]];
            return new string(folded);
        }
        finally
        {
            scan.Dispose();
        }
    }

    /// <summary>Marks the input characters behind scanned characters [start, end) as matched.</summary>
    public void Mark(int start, int end)
    {
        if (_sourceStart is not null)
        {
            (start, end) = (_sourceStart[start], _sourceEnd![end - 1]);
        }
        else if (HasMarks)
        {
            // Text scanned as it is maps one to one, so the marks on the last matched letter are
            // taken here, as a mapped text's segments take them.
            while (end < _source.Length && Characters.IsCombiningMark(_source[end]) && (_marks is null || _marks[end] == 0)) end++;
        }
        if (_marks is null)
        {
            _marks = ArrayPool<byte>.Shared.Rent(_source.Length);
            Array.Clear(_marks, 0, _source.Length);
        }
        _marks.AsSpan(start, end - start).Fill(1);
    }

    /// <summary>
    /// The input with every run of matched characters wrapped in <paramref name="prefix"/> and
    /// <paramref name="suffix"/> and, unless <paramref name="markOnly"/>, starred, and without
    /// direction controls (see <see cref="FilteredText"/>); the input itself when it needs none of that.
    /// </summary>
    public readonly string Apply(bool markOnly, string prefix, string suffix) =>
        _marks is null && !HasDirectionControls ? _source : FilteredText.Create(_source, _marks, markOnly, prefix, suffix, HasDirectionControls);

    public void Dispose()
    {
        ReturnTo(ref _normalized);
        ReturnTo(ref _sourceStart);
        ReturnTo(ref _sourceEnd);
        ReturnTo(ref _marks);
    }

    /// <summary>
    /// Whether the text is made only of characters that have no compatibility form and never
    /// compose with a neighbour (ASCII, Hangul syllables, CJK unified ideographs, pictographic
    /// emoji), which makes it its own scanning form without asking the normaliser. Most chat text is.
    /// </summary>
    private static bool IsPlainlyNormalized(ReadOnlySpan<char> text)
    {
        var first = text.IndexOfAnyExceptInRange('\0', '\x7F');
        if (first < 0) return true;
        for (var i = first + PlainBlockLength(text[first..]); i < text.Length; i++)
        {
            var length = PlainCharLength(text, i);
            if (length == 0) return false;
            i += length - 1;
        }
        return true;
    }

    /// <summary>
    /// How many characters at the start of <paramref name="text"/>, in whole vectors, are ASCII,
    /// Hangul syllables or CJK unified ideographs: the bulk of Korean and Chinese chat, checked
    /// many characters at a time. The rest is left to the character-by-character check.
    /// </summary>
    private static int PlainBlockLength(ReadOnlySpan<char> text)
    {
        if (!Vector.IsHardwareAccelerated) return 0;
        var chars = MemoryMarshal.Cast<char, ushort>(text);
        var asciiEnd = new Vector<ushort>(0x80);
        var hangulStart = new Vector<ushort>(0xAC00);
        var hangulCount = new Vector<ushort>(0xD7A4 - 0xAC00);
        var cjkStart = new Vector<ushort>(0x4E00);
        var cjkCount = new Vector<ushort>(0xA000 - 0x4E00);
        var done = 0;
        for (; done + Vector<ushort>.Count <= chars.Length; done += Vector<ushort>.Count)
        {
            var block = new Vector<ushort>(chars[done..]);
            // Unsigned subtraction wraps, so one comparison tests each range.
            var plain = Vector.LessThan(block, asciiEnd) | Vector.LessThan(block - hangulStart, hangulCount) | Vector.LessThan(block - cjkStart, cjkCount);
            if (!Vector.EqualsAll(plain, Vector<ushort>.AllBitsSet)) break;
        }
        return done;
    }

    /// <summary>
    /// The length (1, or 2 for a surrogate pair) of the character at <paramref name="index"/> when it
    /// is one that the scanning form leaves as it is whatever its neighbours (see <see cref="IsPlainlyNormalized"/>);
    /// 0 for any other, which only the normaliser can answer for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PlainCharLength(ReadOnlySpan<char> text, int index)
    {
        var c = text[index];
        if (c <= 0x7F || c is >= '\uAC00' and <= '\uD7A3' or >= '\u4E00' and <= '\u9FFF') return 1;
        // U+1F300 to U+1FAFF, the pictographs and emoji, encode as D83C DF00 to D83E DEFF.
        if (c is >= '\uD83C' and <= '\uD83E' && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            && (c != '\uD83C' || text[index + 1] >= '\uDF00') && (c != '\uD83E' || text[index + 1] <= '\uDEFF'))
            return 2;
        return 0;
    }

    /// <summary>
    /// Makes the scanned characters when each character of the text becomes exactly one scanned
    /// character in its place, as compatibility jamo ("ㅋㅋ"), fullwidth letters and broken surrogate
    /// pairs do: a copy with
    /// the same positions, so no map back is needed. False, with nothing kept, for any other text.
    /// </summary>
    private bool TrySubstitute()
    {
        var text = _source.AsSpan();
        var copy = ArrayPool<char>.Shared.Rent(text.Length);
        bool hasJamo = false, changed = false;
        for (var i = 0; i < text.Length; i++)
        {
            var plain = PlainCharLength(text, i);
            if (plain > 0)
            {
                copy[i] = text[i];
                if (plain == 2) copy[++i] = text[i];
                continue;
            }
            var c = text[i];
            // The normaliser refuses a broken surrogate pair and U+FFFE; see RefusedForm.
            if (IsRefusedByNormalizer(text, i, Characters.CodePointLength(text, i)))
            {
                copy[i] = RefusedForm(c);
                changed |= copy[i] != c;
                continue;
            }
            if (char.IsSurrogate(c) || Characters.IsAttached(text, i) || SingleCharForm(c) is not { Length: 1 } form
                || Characters.IsCombiningMark(form[0]))
            {
                ArrayPool<char>.Shared.Return(copy);
                return false;
            }
            copy[i] = form[0];
            changed |= form[0] != c;
            hasJamo |= HangulJamo.IsConjoining(form[0]);
        }
        if (hasJamo && HangulJamo.HasComposable(copy.AsSpan(0, text.Length)))
        {
            ArrayPool<char>.Shared.Return(copy);
            return false;
        }
        if (changed)
        {
            _normalized = copy;
            Chars = copy.AsSpan(0, text.Length);
        }
        else
        {
            ArrayPool<char>.Shared.Return(copy);
        }
        return true;
    }

    private void Normalize()
    {
        if (TrySubstitute()) return;
        var text = _source.AsSpan();
        var capacity = text.Length + 16;
        _normalized = ArrayPool<char>.Shared.Rent(capacity);
        _sourceStart = ArrayPool<int>.Shared.Rent(capacity);
        _sourceEnd = ArrayPool<int>.Shared.Rent(capacity);
        Span<char> piece = stackalloc char[PieceLength];
        var length = 0;
        var hasJamo = false;
        for (var start = 0; start < text.Length;)
        {
            var plainEnd = PlainRunEnd(text, start);
            if (plainEnd > start)
            {
                var count = plainEnd - start;
                EnsureCapacity(length + count);
                text[start..plainEnd].CopyTo(_normalized.AsSpan(length));
                for (var i = 0; i < count; i++)
                {
                    _sourceStart[length + i] = start + i;
                    _sourceEnd[length + i] = start + i + 1;
                }
                length += count;
                start = plainEnd;
                continue;
            }

            // One character with the marks and invisible characters after it. Every scanned
            // character it gives maps back to all of it, so a match stars its marks and no
            // invisible character is left inside a starred word.
            var end = SegmentEnd(text, start);
            var baseLength = Characters.CodePointLength(text, start);
            var pieceLength = 0;
            var first = true;
            if (IsRefusedByNormalizer(text, start, baseLength))
                length = Emit([RefusedForm(text[start])], start, end, length, ref hasJamo);
            else if (!IsLeftOut(text, start, baseLength))
            {
                text.Slice(start, baseLength).CopyTo(piece);
                pieceLength = baseLength;
            }
            for (var i = start + baseLength; i < end;)
            {
                var markLength = Characters.CodePointLength(text, i);
                if (!IsLeftOut(text, i, markLength))
                {
                    if (pieceLength == piece.Length)
                    {
                        length = first ? EmitNormalized(piece, start, end, length, ref hasJamo) : Emit(piece, start, end, length, ref hasJamo);
                        pieceLength = 0;
                        first = false;
                    }
                    piece[pieceLength++] = text[i];
                }
                i += markLength;
            }
            // Past the stream-safe limit the marks are scanned as written: no word is spelt with
            // so many, and the word scan steps over them whatever their order.
            if (pieceLength > 0)
                length = first ? EmitNormalized(piece[..pieceLength], start, end, length, ref hasJamo) : Emit(piece[..pieceLength], start, end, length, ref hasJamo);
            start = end;
        }
        if (hasJamo)
            length = HangulJamo.Compose(_normalized.AsSpan(0, length), _sourceStart, _sourceEnd);
        Chars = _normalized.AsSpan(0, length);
        // Text that was already in scanning form scans as it is, without the map back to the input.
        if (Chars.SequenceEqual(text))
        {
            ReturnTo(ref _normalized);
            ReturnTo(ref _sourceStart);
            ReturnTo(ref _sourceEnd);
            Chars = text;
        }
    }

    /// <summary>Appends the scanning form of <paramref name="piece"/>, which came from input characters [start, end).</summary>
    private int EmitNormalized(scoped ReadOnlySpan<char> piece, int start, int end, int length, ref bool hasJamo)
    {
        if (piece.Length == 1)
            return Emit(SingleCharForm(piece[0]), start, end, length, ref hasJamo);
        EnsureCapacity(length + piece.Length * MaxDecompositionLength);
        int written;
        try
        {
            if (!piece.TryNormalize(_normalized.AsSpan(length), out written, NormalizationForm.FormKD))
                return Emit(piece, start, end, length, ref hasJamo);
        }
        catch (ArgumentException)
        {
            // Only broken surrogates and U+FFFE are refused, and those never reach here; should
            // another be, the piece is scanned as it is and the rest of the text still filtered.
            return Emit(piece, start, end, length, ref hasJamo);
        }
        return Mapped(length, written, start, end, ref hasJamo);
    }

    /// <summary>Appends <paramref name="chars"/> as they are, mapped back to input characters [start, end).</summary>
    private int Emit(scoped ReadOnlySpan<char> chars, int start, int end, int length, ref bool hasJamo)
    {
        EnsureCapacity(length + chars.Length);
        chars.CopyTo(_normalized.AsSpan(length));
        return Mapped(length, chars.Length, start, end, ref hasJamo);
    }

    /// <summary>Maps the <paramref name="count"/> characters written at <paramref name="at"/> back to [start, end) and notes what they hold.</summary>
    private int Mapped(int at, int count, int start, int end, ref bool hasJamo)
    {
        _sourceStart.AsSpan(at, count).Fill(start);
        _sourceEnd.AsSpan(at, count).Fill(end);
        foreach (var c in _normalized.AsSpan(at, count))
        {
            if (HangulJamo.IsConjoining(c)) hasJamo = true;
            else if (Characters.IsCombiningMark(c)) HasMarks = true;
        }
        return at + count;
    }

    /// <summary>
    /// How a character the normaliser refuses is scanned: U+FFFE as it is, and half a surrogate
    /// pair as U+FFFD, which no word holds, so that halves put back together across an invisible
    /// character or a mark never match as the character they would make.
    /// </summary>
    private static char RefusedForm(char c) => char.IsSurrogate(c) ? '\uFFFD' : c;

    /// <summary>Whether the normaliser refuses the code point at <paramref name="index"/>: a broken surrogate pair or U+FFFE.</summary>
    private static bool IsRefusedByNormalizer(ReadOnlySpan<char> text, int index, int length) =>
        length == 1 && (char.IsSurrogate(text[index]) || text[index] == '\uFFFE');

    /// <summary>
    /// Whether the code point at <paramref name="index"/> is left out of the scanned characters: a
    /// default-ignorable one, or a combining mark outside the basic plane, which the word scan,
    /// going one UTF-16 unit at a time, could not step over as it steps over other marks.
    /// Every character that is neither plain nor refused is asked here, so this is where a direction
    /// control is noted.
    /// </summary>
    private bool IsLeftOut(ReadOnlySpan<char> text, int index, int length)
    {
        if (length == 2)
            return Rune.TryCreate(text[index], text[index + 1], out var rune) && (Characters.IsDefaultIgnorable(rune.Value) || Characters.IsCombiningMark(rune));
        if (!Characters.IsDefaultIgnorable(text[index])) return false;
        HasDirectionControls |= Characters.IsDirectionControl(text[index]);
        return true;
    }

    /// <summary>
    /// The end of the run of plain characters (see <see cref="IsPlainlyNormalized"/>) from
    /// <paramref name="start"/>, short of one that a combining mark or an invisible character after
    /// the run belongs to.
    /// </summary>
    private static int PlainRunEnd(ReadOnlySpan<char> text, int start)
    {
        var end = start;
        while (end < text.Length && PlainCharLength(text, end) == 1) end++;
        // No mark or invisible character is plain, so only the character after the run can be one.
        if (end > start && end < text.Length && Characters.IsAttached(text, end)) end--;
        return end;
    }

    /// <summary>
    /// The NFKD form of one character standing alone (no mark after it), asked of the normaliser
    /// once per character and kept: chat repeats the same few characters that need it, such as the
    /// compatibility jamo of "ㅋㅋ". Never called with a surrogate or U+FFFE, which it refuses.
    /// </summary>
    private static string SingleCharForm(char c)
    {
        var forms = SingleCharForms;
        return forms[c] ??= c.ToString().Normalize(NormalizationForm.FormKD);
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _normalized!.Length) return;
        var size = Math.Max(needed, _normalized.Length * 2);
        Grow(ref _normalized, size);
        Grow(ref _sourceStart, size);
        Grow(ref _sourceEnd, size);
    }

    private static void Grow<T>(ref T[]? array, int size)
    {
        var larger = ArrayPool<T>.Shared.Rent(size);
        array!.CopyTo(larger, 0);
        ArrayPool<T>.Shared.Return(array);
        array = larger;
    }

    private static void ReturnTo<T>(ref T[]? array)
    {
        if (array is null) return;
        ArrayPool<T>.Shared.Return(array);
        array = null;
    }

    /// <summary>End of the segment at <paramref name="start"/>: one code point and the marks and invisible characters after it.</summary>
    private static int SegmentEnd(ReadOnlySpan<char> text, int start)
    {
        var end = start + Characters.CodePointLength(text, start);
        while (end < text.Length && Characters.IsAttached(text, end))
            end += Characters.CodePointLength(text, end);
        return end;
    }
}
