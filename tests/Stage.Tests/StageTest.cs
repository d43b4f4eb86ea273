namespace Stage.Tests;

/// <summary>Each test starts from the test host's fresh process state and its own data directory.</summary>
public abstract class StageTest : HostedTest
{
}
