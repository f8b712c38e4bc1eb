namespace Pellory.Engine.Startup;

/// <summary>When a start-up hook runs as the application starts, in this order.</summary>
public enum StartupStage
{
    /// <summary>Before every other hook: reset process-wide state.</summary>
    Earliest = 0,

    /// <summary>After the earliest hooks, before the first scene is loaded.</summary>
    BeforeFirstScene = 1,

    /// <summary>Right after the first scene has been loaded.</summary>
    AfterFirstScene = 2,
}
