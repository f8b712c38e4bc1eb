using System.Globalization;

namespace Pellory.Engine.Profanity;

/// <summary>
/// The text a filter call returns: the input with every run of matched characters wrapped in the
/// caller's prefix and suffix and, unless only marking, each matched character (a user-perceived
/// character, so an emoji or a letter with its accent) written as one '*'. Direction controls are
/// left out of it (see <see cref="Characters.IsDirectionControl"/>), so that it reads in the order
/// in which it was matched.
/// </summary>
internal static class FilteredText
{
    /// <param name="source">The filtered input.</param>
    /// <param name="marks">One entry per input character at least, non-zero where matched; null when nothing matched.</param>
    /// <param name="dropDirectionControls">Whether <paramref name="source"/> holds a direction control to leave out.</param>
    public static string Create(string source, byte[]? marks, bool markOnly, string prefix, string suffix, bool dropDirectionControls)
    {
        var request = new Request(source, marks, markOnly, prefix, suffix, dropDirectionControls);
        return string.Create(Length(request), request, static (output, request) => Write(request, output));
    }

    private static int Length(Request request)
    {
        var text = request.Source.AsSpan();
        var length = 0;
        for (var i = 0; i < text.Length;)
        {
            var runEnd = request.RunEnd(i);
            var run = text[i..runEnd];
            if (!request.IsMatched(i))
                length += request.KeptLength(run);
            else
                length += request.Prefix.Length + request.Suffix.Length + (request.MarkOnly ? request.KeptLength(run) : CountCharacters(run));
            i = runEnd;
        }
        return length;
    }

    private static void Write(Request request, Span<char> output)
    {
        var text = request.Source.AsSpan();
        var at = 0;
        for (var i = 0; i < text.Length;)
        {
            var runEnd = request.RunEnd(i);
            var run = text[i..runEnd];
            if (!request.IsMatched(i))
            {
                at += request.CopyKept(run, output[at..]);
            }
            else
            {
                request.Prefix.CopyTo(output[at..]);
                at += request.Prefix.Length;
                if (request.MarkOnly)
                {
                    at += request.CopyKept(run, output[at..]);
                }
                else
                {
                    var stars = CountCharacters(run);
                    output.Slice(at, stars).Fill('*');
                    at += stars;
                }
                request.Suffix.CopyTo(output[at..]);
                at += request.Suffix.Length;
            }
            i = runEnd;
        }
    }

    private static int CountCharacters(ReadOnlySpan<char> run)
    {
        // Printable ASCII and Hangul syllables are one user-perceived character each.
        if (!run.ContainsAnyExceptInRange(' ', '~') || IsPrintableAsciiOrHangul(run)) return run.Length;
        var count = 0;
        while (!run.IsEmpty)
        {
            var length = Math.Max(1, StringInfo.GetNextTextElementLength(run));
            // An invisible character, or a mark cut off from its letter by one, gets no star of its own.
            if (HasBase(run[..length])) count++;
            run = run[length..];
        }
        return Math.Max(1, count);
    }

    private static bool HasBase(ReadOnlySpan<char> element)
    {
        for (var i = 0; i < element.Length; i += Characters.CodePointLength(element, i))
            if (!Characters.IsAttached(element, i)) return true;
        return false;
    }

    private static bool IsPrintableAsciiOrHangul(ReadOnlySpan<char> run)
    {
        foreach (var c in run)
            if (c is not (>= ' ' and <= '~') and not (>= '\uAC00' and <= '\uD7A3')) return false;
        return true;
    }

    private readonly record struct Request(string Source, byte[]? Marks, bool MarkOnly, string Prefix, string Suffix, bool DropDirectionControls)
    {
        public bool IsMatched(int index) => Marks is not null && Marks[index] != 0;

        /// <summary>The end of the run of characters from <paramref name="start"/> that are all matched or all not.</summary>
        public int RunEnd(int start)
        {
            if (Marks is null) return Source.Length;
            var marks = Marks.AsSpan(0, Source.Length);
            var length = marks[start] == 0 ? marks[start..].IndexOfAnyExcept((byte)0) : marks[start..].IndexOfAnyExcept((byte)1);
            return length < 0 ? marks.Length : start + length;
        }

        public int KeptLength(ReadOnlySpan<char> run)
        {
            if (!DropDirectionControls) return run.Length;
            var length = 0;
            foreach (var c in run)
                if (!Characters.IsDirectionControl(c)) length++;
            return length;
        }

        /// <summary>Copies <paramref name="run"/> to <paramref name="output"/> without direction controls and gives the length written.</summary>
        public int CopyKept(ReadOnlySpan<char> run, Span<char> output)
        {
            if (!DropDirectionControls)
            {
                run.CopyTo(output);
                return run.Length;
            }
            var length = 0;
            foreach (var c in run)
                if (!Characters.IsDirectionControl(c)) output[length++] = c;
            return length;
        }
    }
}
