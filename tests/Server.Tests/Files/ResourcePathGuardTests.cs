using Server.Files;

namespace Server.Tests.Files;

public class ResourcePathGuardTests
{
    [Theory]
    [InlineData("/Linux/ResConfig.json", true)]
    [InlineData("/Linux/bundles/ui/main.ab?v=2", true)]
    [InlineData("/a..b/c", true)]
    [InlineData("/../secret.txt", false)]
    [InlineData("/Linux/../../secret.txt", false)]
    [InlineData("/%2e%2e/secret.txt", false)]
    [InlineData("/%2E%2e%2fsecret.txt", false)]
    [InlineData("/Linux/./ResConfig.json", false)]
    [InlineData("/..\\secret.txt", false)]
    [InlineData("/%5c..%5csecret.txt", false)]
    [InlineData("/a%00b", false)]
    [InlineData("", false)]
    public void Refuses_targets_that_could_leave_the_served_folder(string target, bool safe)
    {
        Assert.Equal(safe, ResourcePathGuard.IsSafe(target));
    }
}
