namespace Vantor.Guild.Net;

/// <summary>What every reply of the guild service holds: its result code.</summary>
public abstract record AbstractRes
{
    public VantorGuild.EnumErrorCode code { get; set; }
}
