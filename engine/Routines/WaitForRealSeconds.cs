namespace Pellory.Engine.Routines;

/// <summary>
/// Yielded by a routine to wait this many seconds of real time, read from the engine's
/// <see cref="TimeProvider"/>. Holds no progress of its own, so one instance can be yielded again and again.
/// </summary>
public sealed class WaitForRealSeconds(double seconds)
{
    public double Seconds { get; } = seconds;

    public TimeSpan Duration => TimeSpan.FromSeconds(Seconds);
}
