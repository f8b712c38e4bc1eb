using System.ComponentModel;

namespace GameData;

/// <summary>
/// A record whose <c>DeepClone</c> copies some of its references deeply. The record generator
/// implements it, so that a deep clone can walk what it is going to copy before copying anything.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public interface IDeepCloneTargets
{
    /// <summary>Follows, on <paramref name="path"/>, each held record that <c>DeepClone</c> copies deeply.</summary>
    void VisitDeepCloneTargets(RecordPath path);
}
