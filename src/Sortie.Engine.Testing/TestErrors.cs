namespace Sortie.Engine.Testing;

/// <summary>Declarations for tests that provoke error lines without a <see cref="HeadlessHost"/>.</summary>
public static class TestErrors
{
    /// <summary>Error lines containing <paramref name="fragment"/> do not fail the running test.</summary>
    public static void Expect(string fragment) => ErrorExpectations.Current?.Expect(fragment);
}
