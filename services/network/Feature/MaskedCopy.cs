using System.Text;

namespace Vantor.Network.Feature;

/// <summary>
/// A copy of a text with ranges replaced by <see cref="SecretMask.Mask"/>, given in order and apart.
/// Nothing is copied until the first range: a text without one comes back as the same string.
/// </summary>
internal struct MaskedCopy(string text)
{
    private StringBuilder? _copy;
    private int _copied;

    /// <summary>Replaces the characters from <paramref name="start"/> up to <paramref name="end"/>, which lie after every earlier range.</summary>
    public void Replace(int start, int end)
    {
        _copy ??= new StringBuilder(text.Length);
        _copy.Append(text, _copied, start - _copied).Append(SecretMask.Mask);
        _copied = end;
    }

    public override string ToString()
    {
        if (_copy is null) return text;
        _copy.Append(text, _copied, text.Length - _copied);
        _copied = text.Length;
        return _copy.ToString();
    }
}
