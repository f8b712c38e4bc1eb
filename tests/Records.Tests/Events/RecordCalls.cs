namespace GameData.Tests.Events;

/// <summary>The generated members that <see cref="DataRecord"/> does not declare, called on any record.</summary>
internal static class RecordCalls
{
    public static DataRecord ShallowClone(this DataRecord record) => (DataRecord)((dynamic)record).ShallowClone();

    public static DataRecord DeepClone(this DataRecord record) => (DataRecord)((dynamic)record).DeepClone();

    public static void ResetAll(this DataRecord record) => ((dynamic)record).ResetAll();
}
