using Lanternfish.Desktop.Rendering;

namespace Lanternfish.Tests.Desktop;

public class SoftwareGlTests
{
    [Theory]
    [InlineData(null, 15, 4)]    // one thread per core by default: a few are enough
    [InlineData("", 15, 4)]
    [InlineData(null, 3, 3)]
    [InlineData(null, 1, null)]  // nothing to choose on one core
    [InlineData("0", 15, null)]  // the environment's own number stands, whatever it is
    [InlineData("12", 15, null)]
    public void Drawing_threads_are_at_most_four_unless_the_environment_names_a_number(string? env, int cores, int? expected) =>
        Assert.Equal(expected, SoftwareGl.ThreadsFor(env, cores));
}
