using System.Collections.Frozen;

namespace Pellory.Engine.Profanity;

/// <summary>
/// The source names of one kind of list, each given one bit, so a pattern carries the sources
/// that list it as a mask and a filter call picks its sources with one AND.
/// </summary>
internal sealed class SourceSet
{
    public const int MaxSources = 64;

    private readonly FrozenDictionary<string, int> _bits;
    private RememberedMask? _last;

    public SourceSet(IEnumerable<string> names)
    {
        var bits = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (bits.ContainsKey(name)) continue;
            if (bits.Count == MaxSources)
                throw new ArgumentException($"A profanity filter holds at most {MaxSources} sources of one kind.", nameof(names));
            bits.Add(name, bits.Count);
        }
        _bits = bits.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public IReadOnlyCollection<string> Names => _bits.Keys;

    public ulong MaskOf(string name) => _bits.TryGetValue(name, out var bit) ? 1UL << bit : 0;

    /// <summary>The mask of the named sources; every source when <paramref name="names"/> is null. Unknown names add nothing.</summary>
    public ulong MaskOf(IReadOnlyList<string>? names)
    {
        if (names is null) return ulong.MaxValue;
        // Callers pass the same names message after message: the last names' mask is kept, with a
        // copy of the names to tell them again by the identity of each.
        if (Volatile.Read(ref _last) is { } last && IsSameNames(last.Names, names))
            return last.Mask;
        ulong mask = 0;
        for (var i = 0; i < names.Count; i++)
            if (names[i] is { } name) mask |= MaskOf(name);
        Volatile.Write(ref _last, new RememberedMask([.. names], mask));
        return mask;
    }

    private static bool IsSameNames(string[] remembered, IReadOnlyList<string> names)
    {
        if (remembered.Length != names.Count) return false;
        for (var i = 0; i < remembered.Length; i++)
            if (!ReferenceEquals(remembered[i], names[i])) return false;
        return true;
    }

    private sealed record RememberedMask(string[] Names, ulong Mask);
}
