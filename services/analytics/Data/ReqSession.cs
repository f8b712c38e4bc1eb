namespace Vantor.Analytics.Data;

public sealed class ReqSession() : ReqBase<ReqSession.Params>("session")
{
    /// <summary>Also stamps the screen the player is on.</summary>
    public override void OnSpawn()
    {
        base.OnSpawn();
        event_params.at = VntEvent.ScreenView;
    }

    public sealed class Params
    {
        public string at = string.Empty;
    }
}
