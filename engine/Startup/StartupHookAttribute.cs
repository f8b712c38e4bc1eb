namespace Pellory.Engine.Startup;

/// <summary>
/// Marks a static method without parameters (public or not) that the engine runs once at
/// application start, at the given stage. The order of hooks within one stage is not fixed.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class StartupHookAttribute(StartupStage stage) : Attribute
{
    public StartupStage Stage { get; } = stage;
}
