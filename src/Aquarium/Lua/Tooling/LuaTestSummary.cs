namespace Aquarium.Lua.Tooling;

/// <summary>The outcome of a Lua test run: how many tests passed and failed.</summary>
/// <param name="Passed">Tests that ran to their end.</param>
/// <param name="Failed">Tests that raised an error, plus test files that could not be loaded.</param>
public sealed record LuaTestSummary(int Passed, int Failed)
{
    /// <summary>The closing line of a run: "N passed, N failed".</summary>
    public override string ToString() => $"{Passed} passed, {Failed} failed";
}
