namespace QXFramework.Game;

/// <summary>The crash-report wrapper that scripts and the boot call: reports errors to the <see cref="CrashReportService"/>.</summary>
/// <remarks>One instance, made on first request of <see cref="Instance"/>. Every operation is callable from Lua.</remarks>
public sealed class CrashReportCtl
{
    private static readonly Lazy<CrashReportCtl> instance = new(() => new CrashReportCtl(new CrashReportService()));

    private readonly CrashReportService service;

    internal CrashReportCtl(CrashReportService service)
    {
        this.service = service;
    }

    /// <summary>The one instance.</summary>
    public static CrashReportCtl Instance => instance.Value;

    /// <summary>The service the reports go to.</summary>
    public CrashReportService Service => service;

    /// <summary>Switches on the service's handler of unhandled errors.</summary>
    public void init() => service.EnableUnhandledErrorHandler();

    /// <summary>Tells the service the user's identifier.</summary>
    public void setUserId(string userId) => service.SetUserId(userId);

    /// <summary>Reports a Lua script error.</summary>
    public void reportLuaError(string reason, string trace) => service.Report(reason, trace, CrashReportService.CATEGORY_LUA);

    /// <summary>Reports a script error of another language.</summary>
    public void reportError(string reason, string trace) => service.Report(reason, trace, CrashReportService.CATEGORY_SCRIPT);

    /// <summary>Raises a null-reference error, to test reporting.</summary>
    public void testCSharpError() => throw new NullReferenceException("Object reference not set to an instance of an object (crash-report test).");

    /// <summary>Reports a made-up Lua error, to test reporting.</summary>
    public void testLuaError() =>
        reportLuaError("attempt to index global 'test_error' (a nil value)", "require 1\nrequire 2\nrequire 3");
}
