using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>Waiting work runs once, in the order it was given, however much of it a scope holds.</summary>
public sealed class BuildScopeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(2_000)]
    public void ResolveRunsEverythingOnceInOrderIncludingWhatItAddsOnTheWay(int count)
    {
        var scope = new BuildScope(null);
        var ran = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int n = i;
            // Resolving a prefab instance's scope may hand its outer scope more to do.
            scope.Defer(() =>
            {
                ran.Add(n);
                if (n == 0) scope.Defer(() => ran.Add(-1));
            });
        }

        scope.Resolve();
        scope.Resolve();

        Assert.Equal([.. Enumerable.Range(0, count), -1], ran);
    }
}
