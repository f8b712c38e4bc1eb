namespace Pellory.Bench.Harness;

/// <summary>The medians of one side of a case: time and allocated bytes per operation.</summary>
internal readonly record struct Measurement(double NanosecondsPerOperation, double BytesPerOperation)
{
    public static Measurement Median(List<double> nanoseconds, List<double> bytes) => new(Median(nanoseconds), Median(bytes));

    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }
}
