using Vesko.Tests.Hostile;

namespace Vesko.Tests;

/// <summary>No script ends the process: the worst a hostile script gets is a script error.</summary>
public class HostileScriptTests
{
    [Fact]
    public void EveryHostileScriptEndsInAScriptErrorAndTheStateRunsOn()
    {
        var failures = HostileRunner.RunAll(out int passed);
        Assert.True(failures.Count == 0, $"{failures.Count} of {HostileCases.All.Count} hostile scripts did not hold:\n" + string.Join("\n", failures));
        Assert.Equal(HostileCases.All.Count, passed);
    }
}
