using Xunit;

namespace Desktop.Tests;

/// <summary>
/// Tests that make a world in this process: a world reaches process-wide statics, so these run one at a time while
/// the tests that launch the game run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWorld
{
    public const string Name = "A world in this process";
}
