/*
 * Runs the Lua assertion functions in a fresh script session and checks the exact message of a
 * failing call, or that a holding one raises nothing. Check does the work for both tests, turning
 * a LuaException into its message and success into null.
 */
using Aquarium.Lua.Tooling;
using QXFramework.LuaBridge.Binding;

namespace Aquarium.Tests.Lua.Tooling;

public class LuaAssertionsTests
{
    /// <summary>Runs <paramref name="call"/> with the assertions loaded; the error message, or null when it passed.</summary>
    private static string? Check(string call)
    {
        using ScriptSession session = ScriptSession.Open(new ScriptSessionOptions { ContentDirectory = ToolingFixtures.Content, Output = TextWriter.Null });
        // Loaded outside the try, so an error in the assertions' own source is not mistaken for a
        // failed assertion.
        session.Env.DoString(LuaAssertions.Source, "=assertions");
        try
        {
            // The leading = makes Lua use the name as it stands, giving messages that begin
            // check:1:.
            session.Env.DoString(call, "=check");
            return null;
        }
        catch (LuaException e)
        {
            return e.Message;
        }
    }

    [Theory]
    [InlineData("assert_eq(3, 4)", "check:1: expected 4, got 3")]
    [InlineData("assert_eq('a', 'b')", "check:1: expected \"b\", got \"a\"")]
    [InlineData("assert_eq(1, '1')", "check:1: expected \"1\", got 1")]
    [InlineData("assert_eq({ 1, x = 2 }, { 1, x = 3 }, 'table')", "check:1: table: expected {[1] = 1, x = 3}, got {[1] = 1, x = 2}")]
    [InlineData("assert_near(1.5, 1, 0.1)", "check:1: expected 1 within 0.1, got 1.5 (off by 0.5)")]
    [InlineData("assert_near('x', 1)", "check:1: expected a number near 1, got \"x\"")]
    [InlineData("assert_true(nil, 'fish alive')", "check:1: fish alive: expected a true value, got nil")]
    [InlineData("assert_true(false)", "check:1: expected a true value, got false")]
    [InlineData("assert_error(function() end)", "check:1: expected an error, got none")]
    [InlineData("assert_error(function() error('bad fin') end, 'tail')", "check:1: expected an error containing \"tail\", got \"check:1: bad fin\"")]
    public void Assertion_Failing_ShowsExpectedAndActualAtTheCallerLine(string call, string expected)
    {
        Assert.Equal(expected, Check(call));
    }

    /// <summary>
    /// Zero counts as true in Lua, and assert_error returns the error it caught, so its result can
    /// be compared; level 0 keeps the position out of that text.
    /// </summary>
    [Theory]
    [InlineData("assert_eq(3, 3)")]
    [InlineData("assert_eq({ a = { 1, 2 } }, { a = { 1, 2 } })")]
    [InlineData("assert_near(0.1 + 0.2, 0.3)")]
    [InlineData("assert_true(0)")]
    [InlineData("assert_eq(assert_error(function() error('bad fin', 0) end, 'fin'), 'bad fin')")]
    public void Assertion_Holding_Passes(string call)
    {
        Assert.Null(Check(call));
    }
}
