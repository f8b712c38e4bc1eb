using Pellory.Bench.Harness;
using Vantor.Network.Feature;

namespace Pellory.Bench.Log;

/// <summary>
/// Masking a logged text that a server sent: hostile text built to make the scans go back, against a
/// plain reply of the same length. Both sides are the system's masking; the ratio says how much more
/// the worst text costs than an ordinary one, so a scan that restarts within the text shows at once.
/// </summary>
internal sealed class LogMaskCase : BenchCase
{
    private string _hostile = "", _plain = "";
    private string _maskedHostile = "", _maskedPlain = "";

    public override string Name => "log.mask";

    public override double Goal => 2.0;

    public override string Unit => "MB";

    public override int OperationsPerRun => 1;

    public override void Setup()
    {
        SecretMask.AddServiceToken(MaskTexts.ServiceToken);
        _hostile = MaskTexts.Hostile();
        _plain = MaskTexts.Plain();
    }

    public override void RunSystem() => _maskedHostile = SecretMask.MaskSecrets(_hostile);

    public override void RunBaseline() => _maskedPlain = SecretMask.MaskSecrets(_plain);

    /// <summary>Neither text holds a secret, so both come back as they were.</summary>
    public override void Verify()
    {
        if (!ReferenceEquals(_maskedHostile, _hostile) || !ReferenceEquals(_maskedPlain, _plain))
            throw new InvalidOperationException("The masking changed a text that holds no secret.");
    }
}
