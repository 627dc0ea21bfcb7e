using Aquarium.Engine;

namespace QxSdk.Api;

/// <summary>Forwards the engine log's errors and crashes to the SDK's log upload.</summary>
/// <remarks>
/// Errors go to <see cref="ISdkClient.SaveLogInfo"/>, exceptions and failed assertions to
/// <see cref="ISdkClient.SaveCrashInfo"/>, both with the type "LUA"; warnings and plain lines stay
/// local. Forwarding runs on the thread that wrote the line.
/// </remarks>
public static class LogService
{
    /// <summary>The type word the SDK files forwarded lines under.</summary>
    public const string LOG_TYPE = "LUA";

    private static ISdkClient? _client;
    private static int _subscribed;

    /// <summary>Starts forwarding to <paramref name="sdkClient"/>; a later call forwards to the newer client instead, never twice.</summary>
    public static void CrashReport(ISdkClient sdkClient)
    {
        ArgumentNullException.ThrowIfNull(sdkClient);
        _client = sdkClient;
        if (Interlocked.Exchange(ref _subscribed, 1) == 0)
            Debug.logMessageReceived += OnLogMessage;
    }

    /// <summary>Stops forwarding, so tests can leave the log as they found it.</summary>
    internal static void StopCrashReport()
    {
        _client = null;
        if (Interlocked.Exchange(ref _subscribed, 0) == 1)
            Debug.logMessageReceived -= OnLogMessage;
    }

    private static void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        ISdkClient? client = _client;
        if (client == null)
            return;
        switch (type)
        {
            case LogType.Error:
                client.SaveLogInfo(condition, stackTrace, LOG_TYPE);
                break;
            case LogType.Exception:
            case LogType.Assert:
                client.SaveCrashInfo(condition, stackTrace, LOG_TYPE);
                break;
        }
    }
}
