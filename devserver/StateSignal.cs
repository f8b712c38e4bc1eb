namespace Pellory.DevServices;

/// <summary>
/// Lets a test wait, bounded in time, until some state of the server holds, without polling:
/// every change pulses the signal and the waiter checks its condition again.
/// </summary>
internal sealed class StateSignal
{
    private readonly Lock _gate = new();
    private TaskCompletionSource _pulse = NewPulse();

    public void Pulse()
    {
        TaskCompletionSource pulsed;
        lock (_gate)
        {
            pulsed = _pulse;
            _pulse = NewPulse();
        }
        pulsed.TrySetResult();
    }

    /// <summary>Completes once <paramref name="condition"/> holds; throws <see cref="TimeoutException"/> after <paramref name="timeout"/>.</summary>
    public async Task WaitUntilAsync(Func<bool> condition, TimeSpan timeout, string what, CancellationToken cancellationToken)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(timeout);
        while (true)
        {
            Task pulse;
            lock (_gate) pulse = _pulse.Task;
            if (condition()) return;
            try
            {
                await pulse.WaitAsync(deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                if (condition()) return;
                throw new TimeoutException($"The devserver did not see {what} within {timeout}.");
            }
        }
    }

    private static TaskCompletionSource NewPulse() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
