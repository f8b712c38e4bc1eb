using Vantor.Analytics.Util;

namespace Vantor.Analytics.Tests;

public class ClassPoolScopeTests
{
    private sealed class Pooled : IPool
    {
        public int Spawns { get; private set; }

        public void OnSpawn() => Spawns++;
    }

    [Fact]
    public void AReturnedObjectIsHandedOutAgainAndRefreshedEachTime()
    {
        Pooled first;
        using (var scope = ClassPoolScope<Pooled>.Spawn()) first = scope.Value;
        var spawns = first.Spawns;
        using var again = ClassPoolScope<Pooled>.Spawn();
        using var second = ClassPoolScope<Pooled>.Spawn();

        Assert.Same(first, again.Value);
        Assert.NotSame(first, second.Value);
        Assert.Equal(spawns + 1, first.Spawns);
    }

    [Fact]
    public void DisposingTwiceReturnsTheObjectOnce()
    {
        var scope = ClassPoolScope<Pooled>.Spawn();
        scope.Dispose();
        scope.Dispose();

        using var a = ClassPoolScope<Pooled>.Spawn();
        using var b = ClassPoolScope<Pooled>.Spawn();
        Assert.NotSame(a.Value, b.Value);
    }
}
