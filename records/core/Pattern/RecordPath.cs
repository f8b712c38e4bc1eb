using System.ComponentModel;

namespace GameData;

/// <summary>
/// The records on the current path of a walk through the references held in memory. A setter can
/// make a record refer to one that already leads to it, and a walk that follows such a loop never
/// ends; the path turns the loop into a <see cref="RecordCycleException"/> instead. A target reached
/// by several paths is no loop and is still visited once per path. Generated record code uses it.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class RecordPath
{
    [ThreadStatic] private static RecordPath? _update;
    [ThreadStatic] private static int _deepCloneDepth;

    private readonly ReferencePath<DataRecord> _records = new(ReferenceEqualityComparer.Instance, static record => record.Key);

    /// <summary>Puts a record on the path; a record already on it closes a loop.</summary>
    /// <exception cref="RecordCycleException">The record is on the path already.</exception>
    public void Enter(DataRecord record) => _records.Enter(record);

    public void Leave() => _records.Leave();

    /// <summary>Follows a reference that a deep clone copies deeply, through the target's own such references.</summary>
    public void Follow(DataRecord target)
    {
        Enter(target);
        (target as IDeepCloneTargets)?.VisitDeepCloneTargets(this);
        Leave();
    }

    /// <summary>Puts a record on the path of the running <see cref="DataRecord.UpdateCustomItems"/> walk.</summary>
    public static void EnterUpdate(DataRecord record) => (_update ??= new RecordPath()).Enter(record);

    public static void LeaveUpdate() => _update!.Leave();

    /// <summary>
    /// Starts a deep clone. The outermost one first walks everything the clone is going to copy, so
    /// a loop fails before any clone is registered; the targets' own deep clones inside it are
    /// covered by that walk and do not walk again.
    /// </summary>
    /// <exception cref="RecordCycleException">The records that the clone copies deeply lead back to one on their path.</exception>
    public static DeepCloneScope BeginDeepClone(DataRecord root)
    {
        if (_deepCloneDepth == 0)
        {
            var path = new RecordPath();
            path.Enter(root);
            (root as IDeepCloneTargets)?.VisitDeepCloneTargets(path);
        }
        _deepCloneDepth++;
        return default;
    }

    /// <summary>Ends the deep clone that <see cref="BeginDeepClone"/> started.</summary>
    public readonly struct DeepCloneScope : IDisposable
    {
        public void Dispose() => _deepCloneDepth--;
    }
}
