/*
 * Loads the platform assembly through one type and checks its name.
 */
namespace Tidegrove.Platform.Tests;

public class BuildSanityTests
{
    [Fact]
    public void PlatformAssemblyLoads() => Assert.Equal("Tidegrove.Platform", typeof(Tidegrove.Platform.PlatformInfo).Assembly.GetName().Name);
}
