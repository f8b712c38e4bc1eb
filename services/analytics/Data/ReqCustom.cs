namespace Vantor.Analytics.Data;

/// <summary>A game-defined event; its name is set per report and its parameters are added as JSON.</summary>
public sealed class ReqCustom() : ReqBase("");
