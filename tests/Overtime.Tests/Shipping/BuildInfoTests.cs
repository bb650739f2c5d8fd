/*
 * Checks how a version string is split into the part shown to players and the commit, and what the
 * launcher prints for --version.
 */
using Overtime.App;
using Overtime.Shipping;

namespace Overtime.Tests.Shipping;

public class BuildInfoTests
{
    /// <summary>
    /// The text after the plus sign is cut to seven characters, a shorter one stays whole, and a
    /// missing or empty one gives null.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+4f3c2a1b9d", "1.2.0", "4f3c2a1")]
    [InlineData("1.2.0-beta.1+abc", "1.2.0-beta.1", "abc")]
    [InlineData("1.2.0", "1.2.0", null)]
    [InlineData("0.0.0-dev+", "0.0.0-dev", null)]
    public void The_version_a_player_reads_leaves_the_build_metadata_out(string informational, string version, string? commit)
    {
        Assert.Equal(version, BuildInfo.Short(informational));
        Assert.Equal(commit, BuildInfo.Commit(informational));
    }

    [Fact]
    public void A_build_from_a_clone_says_it_is_a_development_build()
    {
        // Depends on how the build was stamped: with another version set, this test fails.
        Assert.Equal("0.0.0-dev", BuildInfo.Version);
        Assert.StartsWith("Overtime 0.0.0-dev", BuildInfo.VersionLine);
    }

    [Fact]
    public void Version_prints_the_line_and_nothing_else()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The second argument must add no output and start nothing that changes exit code 0.
        Assert.Equal(0, Launcher.Run(["--version", "--headless"], output, errors));
        Assert.Equal(BuildInfo.VersionLine + Environment.NewLine, output.ToString());
        Assert.Equal("", errors.ToString());
    }
}
