using System.Reflection;
using Pellory.Engine.Log;

namespace Pellory.Engine.Startup;

/// <summary>Finds the start-up hooks of a set of assemblies and runs them by stage.</summary>
public static class StartupHooks
{
    private const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The application's assemblies: the entry assembly and every assembly it references, directly or
    /// not, that references the engine (only those can declare hooks).
    /// </summary>
    public static IReadOnlyList<Assembly> ApplicationAssemblies()
    {
        var engineName = typeof(StartupHooks).Assembly.GetName().Name;
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        foreach (var root in new[] { Assembly.GetEntryAssembly() }.Concat(AppDomain.CurrentDomain.GetAssemblies()))
            if (root is not null) pending.Push(root);
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            if (assembly.IsDynamic || !seen.Add(assembly.FullName ?? "")) continue;
            var references = assembly.GetReferencedAssemblies();
            if (assembly.GetName().Name == engineName || references.Any(r => r.Name == engineName))
                found.Add(assembly);
            foreach (var reference in references)
            {
                if (IsFramework(reference.Name) || seen.Contains(reference.FullName)) continue;
                try { pending.Push(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return found;
    }

    /// <summary>Every hook of the given stage in the given assemblies.</summary>
    public static IReadOnlyList<MethodInfo> Find(StartupStage stage, IEnumerable<Assembly> assemblies)
    {
        var hooks = new List<MethodInfo>();
        foreach (var assembly in assemblies)
            foreach (var type in LoadableTypes(assembly))
                foreach (var method in type.GetMethods(AnyStatic))
                    if (method.GetCustomAttribute<StartupHookAttribute>() is { } hook && hook.Stage == stage)
                    {
                        if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                            throw new InvalidOperationException($"Start-up hook {type.FullName}.{method.Name} must be a static method without parameters.");
                        hooks.Add(method);
                    }
        return hooks;
    }

    /// <summary>
    /// Runs the hooks of one stage. A hook that throws is logged and the others still run, so one
    /// broken component does not keep the application from starting.
    /// </summary>
    public static void Run(StartupStage stage, IEnumerable<Assembly> assemblies)
    {
        foreach (var hook in Find(stage, assemblies))
        {
            try { hook.Invoke(null, null); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                EngineLog.Exception(e.InnerException, $"Start-up hook {hook.DeclaringType?.FullName}.{hook.Name} failed: {e.InnerException.Message}");
            }
        }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" or "WindowsBase" || name.StartsWith("xunit", StringComparison.Ordinal);

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
