/*
 * Checks how an informational version splits at the plus sign into a number and a short commit,
 * and what the running build reports.
 */
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Tests.Diagnostics;

public sealed class BuildVersionTests
{
    /// <summary>
    /// A commit is cut to 12 hex digits, which also drops a suffix such as .dirty; a shorter one
    /// stays whole. Text that is not hex gives UnknownCommit, and a null or empty version gives
    /// 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+dd64d6240c82c0d355029acf76f937aaf02b1170", "0.1.0", "dd64d6240c82")]
    [InlineData("0.1.0+abc1234", "0.1.0", "abc1234")]
    [InlineData("1.2.0-beta.1+dd64d6240c82c0d3.dirty", "1.2.0-beta.1", "dd64d6240c82")]
    [InlineData("0.1.0", "0.1.0", BuildVersion.UnknownCommit)]
    [InlineData("0.1.0+", "0.1.0", BuildVersion.UnknownCommit)]
    [InlineData("0.1.0+not-a-commit", "0.1.0", BuildVersion.UnknownCommit)]
    [InlineData("", "0.0.0", BuildVersion.UnknownCommit)]
    [InlineData(null, "0.0.0", BuildVersion.UnknownCommit)]
    public void TheInformationalVersionSplitsIntoNumberAndShortCommit(string? informational, string number, string commit) =>
        Assert.Equal((number, commit), BuildVersion.Parse(informational));

    [Fact]
    public void ThisBuildCarriesTheConfiguredNumberAndItsCommit()
    {
        // Tests run from a clone, so the build knows its commit.
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildVersion.Number);
        // Exactly 12 digits, so a build that fell back to UnknownCommit fails here.
        Assert.Matches("^[0-9a-f]{12}$", BuildVersion.Commit);
        Assert.Equal($"{BuildVersion.Number} (commit {BuildVersion.Commit})", BuildVersion.Text);
    }
}
