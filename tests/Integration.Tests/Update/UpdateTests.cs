namespace Integration.Tests.Update;

/// <summary>The update tests each step the one headless engine of the process, so they run one at a time and apart from the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UpdateTests : ICollectionFixture<UpdateSets>
{
    public const string Name = "Update";
}
