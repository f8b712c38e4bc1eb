namespace Pellory.DevServices;

/// <summary>
/// Tells one endpoint to misbehave. Faults hold until <see cref="Clear"/>, except <see cref="FailNext"/>,
/// which counts down. A stall comes first; then the counted failures, the fixed status, the random failures,
/// the malformed body.
/// Safe to change from any thread while requests run.
/// </summary>
public sealed class FaultSwitch
{
    /// <summary>The longest stall the server accepts, so a forgotten switch cannot hang a test run.</summary>
    public static readonly TimeSpan MaxStall = TimeSpan.FromSeconds(30);

    private readonly Lock _gate = new();
    private int _failCount;
    private int _failStatus;
    private string _failBody = "";
    private int? _status;
    private string _statusBody = "";
    private TimeSpan _stall;
    private bool _malformed;
    private double _failFraction;
    private int _failFractionStatus;
    private Random? _failRandom;

    /// <summary>Answers the next <paramref name="count"/> requests with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public void FailNext(int count, int status = StatusCodes.Status500InternalServerError, string body = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_gate) (_failCount, _failStatus, _failBody) = (count, status, body);
    }

    /// <summary>Answers every request with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public void AnswerStatus(int status, string body = "")
    {
        lock (_gate) (_status, _statusBody) = (status, body);
    }

    /// <summary>Holds every request for <paramref name="duration"/> (at most <see cref="MaxStall"/>) before answering it.</summary>
    public void StallFor(TimeSpan duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration.Ticks);
        lock (_gate) _stall = duration > MaxStall ? MaxStall : duration;
    }

    /// <summary>
    /// Answers each request with <paramref name="status"/> and an empty body with the probability <paramref name="fraction"/>,
    /// drawn from a generator seeded with <paramref name="seed"/>, so one order of requests meets the same failures on every run.
    /// </summary>
    public void FailFraction(double fraction, int seed, int status = StatusCodes.Status500InternalServerError)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fraction);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fraction, 1.0);
        lock (_gate) (_failFraction, _failFractionStatus, _failRandom) = (fraction, status, new Random(seed));
    }

    /// <summary>Answers every request with status 200 and a body that is not valid JSON.</summary>
    public void AnswerMalformedJson()
    {
        lock (_gate) _malformed = true;
    }

    /// <summary>Back to normal service.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            (_failCount, _status, _stall, _malformed) = (0, null, TimeSpan.Zero, false);
            (_failFraction, _failRandom) = (0, null);
            (_failBody, _statusBody) = ("", "");
        }
    }

    /// <summary>Takes the decision for one arriving request, counting down a pending failure.</summary>
    internal FaultDecision Next()
    {
        lock (_gate)
        {
            if (_failCount > 0)
            {
                _failCount--;
                return new FaultDecision(_stall, _failStatus, _failBody, Malformed: false);
            }
            if (_status is null && _failRandom is not null && _failRandom.NextDouble() < _failFraction)
                return new FaultDecision(_stall, _failFractionStatus, "", Malformed: false);
            return new FaultDecision(_stall, _status, _statusBody, _malformed);
        }
    }
}

/// <summary>What the faults say about one request: how long to hold it and how to answer it, if not normally.</summary>
internal readonly record struct FaultDecision(TimeSpan Stall, int? Status, string Body, bool Malformed)
{
    /// <summary>A body that starts like a reply and breaks off, so any JSON reader fails on it.</summary>
    public const string MalformedBody = "{\"code\":200,\"data\":{\"app_id\":";
}
