using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Pellory.Engine.Profanity;

/// <summary>
/// One filter pass over one text: the characters the filter scans and the characters it has matched.
/// The scanned characters are the text itself when it is already in compatibility-composed form
/// (NFKC), which is the common case and costs no copy. Otherwise they are the text's NFKC form,
/// built one base character (with its combining marks) at a time so that every scanned character
/// maps back to the input characters it came from, and a match stars exactly those.
/// Buffers come from the shared pools, so passes on worker threads share nothing.
/// </summary>
internal ref struct ScanText
{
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

    /// <summary>The characters to match against, in NFKC form.</summary>
    public ReadOnlySpan<char> Chars { get; private set; }

    public static ScanText Create(string text)
    {
        var scan = new ScanText(text);
        var span = text.AsSpan();
        if (!IsPlainlyNormalized(span))
            scan.Normalize();
        return scan;
    }

    /// <summary>The NFKC, case-folded form in which patterns are stored.</summary>
    public static string FoldedForm(string pattern)
    {
        var scan = Create(pattern);
        try
        {
            var folded = scan.Chars.ToArray();
            for (int i = 0; i < folded.Length; i++)
                folded[i] = Characters.Fold(folded[i]);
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
        if (_marks is null)
        {
            _marks = ArrayPool<byte>.Shared.Rent(_source.Length);
            Array.Clear(_marks, 0, _source.Length);
        }
        _marks.AsSpan(start, end - start).Fill(1);
    }

    /// <summary>
    /// The input with every run of matched characters wrapped in <paramref name="prefix"/> and
    /// <paramref name="suffix"/>; unless <paramref name="markOnly"/>, each matched character
    /// (a user-perceived character, so an emoji or a letter with its accent) becomes one '*'.
    /// </summary>
    public readonly string Apply(bool markOnly, string prefix, string suffix)
    {
        if (_marks is null) return _source;
        var marks = _marks.AsSpan(0, _source.Length);
        var text = _source.AsSpan();
        int length = 0;
        for (int i = 0; i < text.Length;)
        {
            int runEnd = RunEnd(marks, i);
            length += marks[i] == 0 ? runEnd - i : prefix.Length + suffix.Length + (markOnly ? runEnd - i : CountCharacters(text[i..runEnd]));
            i = runEnd;
        }
        return string.Create(length, (Source: _source, Marks: _marks, markOnly, prefix, suffix), static (output, state) =>
            WriteResult(state.Source, state.Marks.AsSpan(0, state.Source.Length), state.markOnly, state.prefix, state.suffix, output));
    }

    public void Dispose()
    {
        ReturnTo(ref _normalized);
        ReturnTo(ref _sourceStart);
        ReturnTo(ref _sourceEnd);
        ReturnTo(ref _marks);
    }

    private static void WriteResult(ReadOnlySpan<char> text, ReadOnlySpan<byte> marks, bool markOnly, string prefix, string suffix, Span<char> output)
    {
        int at = 0;
        for (int i = 0; i < text.Length;)
        {
            int runEnd = RunEnd(marks, i);
            var run = text[i..runEnd];
            if (marks[i] == 0)
            {
                run.CopyTo(output[at..]);
                at += run.Length;
            }
            else
            {
                prefix.CopyTo(output[at..]);
                at += prefix.Length;
                if (markOnly)
                {
                    run.CopyTo(output[at..]);
                    at += run.Length;
                }
                else
                {
                    int stars = CountCharacters(run);
                    output.Slice(at, stars).Fill('*');
                    at += stars;
                }
                suffix.CopyTo(output[at..]);
                at += suffix.Length;
            }
            i = runEnd;
        }
    }

    private static int RunEnd(ReadOnlySpan<byte> marks, int start)
    {
        int length = marks[start] == 0 ? marks[start..].IndexOfAnyExcept((byte)0) : marks[start..].IndexOfAnyExcept((byte)1);
        return length < 0 ? marks.Length : start + length;
    }

    private static int CountCharacters(ReadOnlySpan<char> run)
    {
        // Printable ASCII and Hangul syllables are one user-perceived character each.
        if (!run.ContainsAnyExceptInRange(' ', '~') || IsPrintableAsciiOrHangul(run)) return run.Length;
        int count = 0;
        while (!run.IsEmpty)
        {
            run = run[Math.Max(1, StringInfo.GetNextTextElementLength(run))..];
            count++;
        }
        return count;
    }

    private static bool IsPrintableAsciiOrHangul(ReadOnlySpan<char> run)
    {
        foreach (char c in run)
            if (c is not (>= ' ' and <= '~') and not (>= '\uAC00' and <= '\uD7A3')) return false;
        return true;
    }

    /// <summary>
    /// Whether the text is made only of characters that have no compatibility form and never
    /// compose with a neighbour (ASCII, Hangul syllables, CJK unified ideographs, pictographic
    /// emoji), which makes it NFKC without asking the normaliser. Most chat text is.
    /// </summary>
    private static bool IsPlainlyNormalized(ReadOnlySpan<char> text)
    {
        int first = text.IndexOfAnyExceptInRange('\0', '\x7F');
        if (first < 0) return true;
        for (int i = first + PlainBlockLength(text[first..]); i < text.Length; i++)
        {
            int length = PlainCharLength(text, i);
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
        int done = 0;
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
    /// is one that NFKC leaves as it is whatever its neighbours (see <see cref="IsPlainlyNormalized"/>);
    /// 0 for any other, which only the normaliser can answer for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PlainCharLength(ReadOnlySpan<char> text, int index)
    {
        char c = text[index];
        if (c <= 0x7F || c is >= '\uAC00' and <= '\uD7A3' or >= '\u4E00' and <= '\u9FFF') return 1;
        // U+1F300 to U+1FAFF, the pictographs and emoji, encode as D83C DF00 to D83E DEFF.
        if (c is >= '\uD83C' and <= '\uD83E' && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            && (c != '\uD83C' || text[index + 1] >= '\uDF00') && (c != '\uD83E' || text[index + 1] <= '\uDEFF'))
            return 2;
        return 0;
    }

    private void Normalize()
    {
        var text = _source.AsSpan();
        int capacity = text.Length + 16;
        _normalized = ArrayPool<char>.Shared.Rent(capacity);
        _sourceStart = ArrayPool<int>.Shared.Rent(capacity);
        _sourceEnd = ArrayPool<int>.Shared.Rent(capacity);
        int length = 0;
        for (int start = 0; start < text.Length;)
        {
            int plainEnd = PlainRunEnd(text, start);
            if (plainEnd > start)
            {
                int count = plainEnd - start;
                EnsureCapacity(length + count);
                text[start..plainEnd].CopyTo(_normalized.AsSpan(length));
                for (int i = 0; i < count; i++)
                {
                    _sourceStart[length + i] = start + i;
                    _sourceEnd[length + i] = start + i + 1;
                }
                length += count;
                start = plainEnd;
                continue;
            }
            int end = SegmentEnd(text, start);
            var segment = text[start..end];
            int written;
            if (segment.Length == 1 && !char.IsSurrogate(segment[0]))
            {
                var form = SingleCharForm(segment[0]);
                EnsureCapacity(length + form.Length);
                form.CopyTo(_normalized.AsSpan(length));
                written = form.Length;
            }
            else if (segment.Length == PlainCharLength(segment, 0) || IsNormalizedKC(segment))
            {
                EnsureCapacity(length + segment.Length);
                segment.CopyTo(_normalized.AsSpan(length));
                written = segment.Length;
            }
            else
            {
                EnsureCapacity(length + segment.GetNormalizedLength(NormalizationForm.FormKC));
                segment.TryNormalize(_normalized.AsSpan(length), out written, NormalizationForm.FormKC);
            }
            _sourceStart.AsSpan(length, written).Fill(start);
            _sourceEnd.AsSpan(length, written).Fill(end);
            length += written;
            start = end;
        }
        Chars = _normalized.AsSpan(0, length);
        // Text that was already in NFKC scans as it is, without the map back to the input.
        if (Chars.SequenceEqual(text))
        {
            ReturnTo(ref _normalized);
            ReturnTo(ref _sourceStart);
            ReturnTo(ref _sourceEnd);
            Chars = text;
        }
    }

    /// <summary>
    /// The end of the run of plain characters (see <see cref="IsPlainlyNormalized"/>) from
    /// <paramref name="start"/>, short of one that a combining mark after the run belongs to.
    /// </summary>
    private static int PlainRunEnd(ReadOnlySpan<char> text, int start)
    {
        int end = start;
        while (end < text.Length && PlainCharLength(text, end) == 1) end++;
        // No combining mark is plain, so only the character after the run can be one.
        if (end > start && end < text.Length && Characters.IsCombiningMark(text[end])) end--;
        return end;
    }

    /// <summary>
    /// The NFKC form of one character standing alone (no combining mark after it), asked of the
    /// normaliser once per character and kept: chat repeats the same few characters that need it,
    /// such as the compatibility jamo of "ㅋㅋ".
    /// </summary>
    private static string SingleCharForm(char c)
    {
        var forms = SingleCharForms;
        return forms[c] ??= IsNormalizedKC([c]) ? c.ToString() : c.ToString().Normalize(NormalizationForm.FormKC);
    }

    /// <summary>
    /// Whether the text is in NFKC form. The normaliser refuses a broken surrogate pair (an emoji cut
    /// in half) and noncharacters such as U+FFFE; such a piece counts as normalised and is scanned as
    /// it is, so the rest of the message is still filtered.
    /// </summary>
    private static bool IsNormalizedKC(ReadOnlySpan<char> text)
    {
        try
        {
            return text.IsNormalized(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _normalized!.Length) return;
        int size = Math.Max(needed, _normalized.Length * 2);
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

    /// <summary>End of the segment at <paramref name="start"/>: one code point and the combining marks after it.</summary>
    private static int SegmentEnd(ReadOnlySpan<char> text, int start)
    {
        int end = start + (char.IsHighSurrogate(text[start]) && start + 1 < text.Length && char.IsLowSurrogate(text[start + 1]) ? 2 : 1);
        while (end < text.Length && Characters.IsCombiningMark(text[end]))
            end++;
        return end;
    }
}
