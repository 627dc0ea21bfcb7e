/*
 * Tests the loggers made by DefaultLogFactory: which levels they write, how a line looks and at
 * what severity it reaches the console. A logger comes from the factory, ConsoleLogCapture
 * collects the lines, and the WriteAt and WriteFormatAt helpers turn a LogLevel into the matching
 * ILog call so that theories can run over levels. Each level has three forms, a plain message, a
 * message with an exception and a format string, and the tests hold all of them to the same
 * threshold. Format is also called directly and overridden, to check the line apart from the
 * console.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Log;

namespace Aquarium.Tests.Log;

public class LogImplementTests
{
    /// <summary>
    /// The levels that have a write method. Enum.GetValues returns others too, such as ALL, which
    /// serve here only as a factory threshold; WriteAt would throw for them.
    /// </summary>
    private static readonly LogLevel[] MessageLevels = [LogLevel.DEBUG, LogLevel.INFO, LogLevel.WARN, LogLevel.ERROR, LogLevel.FATAL];

    public static TheoryData<LogLevel, LogLevel> FactoryAndMessageLevels()
    {
        var data = new TheoryData<LogLevel, LogLevel>();
        // Pairs each defined level as threshold with each message level, so a level added to the
        // enum is covered as a threshold without a change here.
        foreach (LogLevel factoryLevel in Enum.GetValues<LogLevel>())
            foreach (LogLevel messageLevel in MessageLevels)
                data.Add(factoryLevel, messageLevel);
        return data;
    }

    [Theory]
    [MemberData(nameof(FactoryAndMessageLevels))]
    public void AllThreeForms_FactoryLevel_WriteOnlyAtOrAboveIt(LogLevel factoryLevel, LogLevel messageLevel)
    {
        var factory = new DefaultLogFactory { Level = factoryLevel };
        ILog log = factory.GetLogger("Levels");
        using var capture = new ConsoleLogCapture();

        WriteAt(log, messageLevel, "plain");
        WriteAt(log, messageLevel, "with", new InvalidOperationException("boom"));
        WriteFormatAt(log, messageLevel, "formatted {0}", 7);

        // Compares the enum's numeric order: a WARN threshold lets WARN, ERROR and FATAL through
        // and stops DEBUG and INFO.
        bool enabled = factoryLevel <= messageLevel;
        // One line for each of the three forms, or none at all; a form that ignored the threshold
        // would give 1 or 2.
        Assert.Equal(enabled ? 3 : 0, capture.Lines.Count);
        Assert.Equal(enabled, ((LogImplement)log).IsEnabled(messageLevel));
    }

    [Theory]
    [InlineData(LogLevel.DEBUG, "DEBUG", LogType.Log)]
    [InlineData(LogLevel.INFO, "INFO", LogType.Log)]
    [InlineData(LogLevel.WARN, "WARN", LogType.Warning)]
    [InlineData(LogLevel.ERROR, "ERROR", LogType.Error)]
    [InlineData(LogLevel.FATAL, "FATAL", LogType.Error)]
    public void Line_EachLevel_CarriesItsWordAtItsSeverity(LogLevel level, string word, LogType severity)
    {
        // The lowest threshold, so that the DEBUG row is written as well.
        var factory = new DefaultLogFactory { Level = LogLevel.ALL };
        ILog log = factory.GetLogger("Fish");
        using var capture = new ConsoleLogCapture();

        // The stamp has whole milliseconds only. A line written at 0.3457 s is stamped 0.345,
        // which would lie before an untruncated start time.
        DateTime before = TruncateToMilliseconds(DateTime.Now);
        WriteAt(log, level, "hello");
        DateTime after = DateTime.Now;

        (string message, _, LogType type) = Assert.Single(capture.Lines);
        Assert.Equal(severity, type);
        // Group 1 is the time stamp and group 2 the level word; the anchors rule out text before
        // or after the line.
        Match match = Regex.Match(message, @"^(\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}) \[(\w+)\] Fish - hello$");
        Assert.True(match.Success, message);
        Assert.Equal(word, match.Groups[2].Value);
        DateTime stamp = DateTime.ParseExact(match.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        // The parsed stamp carries no time zone kind, but the comparison uses ticks alone, so
        // local times on both sides compare correctly.
        Assert.InRange(stamp, before, after);
    }

    [Fact]
    public void Format_CultureWithOtherSeparators_StillWritesTheFixedStamp()
    {
        // InvariantCulture itself is read-only, so a clone is changed.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // These separators would show in the stamp if it followed the current culture, and the
        // decimal comma would turn 1.5 into 1,5.
        odd.DateTimeFormat.TimeSeparator = ".";
        odd.DateTimeFormat.DateSeparator = "/";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo saved = CultureInfo.CurrentCulture;
        var log = new LogImplement("Fish", new DefaultLogFactory());
        try
        {
            CultureInfo.CurrentCulture = odd;
            string line = log.Format(1.5, "INFO");
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[INFO\] Fish - 1\.5$", line);
        }
        finally
        {
            // Restored even when the assertion fails, so the odd culture does not leak into later
            // work on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Info_AbsentMessage_LineEndsInDashAndBlank()
    {
        ILog log = new DefaultLogFactory().GetLogger("Fish");
        using var capture = new ConsoleLogCapture();

        log.Info(null);

        // A null message becomes empty text, while the dash and the blank before it stay.
        Assert.EndsWith("] Fish - ", Assert.Single(capture.Messages));
    }

    [Fact]
    public void Error_WithException_WritesOneEntryWithTheExceptionText()
    {
        ILog log = new DefaultLogFactory().GetLogger("Fish");
        // Thrown and caught before the capture starts, so that it carries a stack trace.
        Exception thrown = CatchThrown();
        using var capture = new ConsoleLogCapture();

        log.Error("load failed", thrown);

        (string message, _, LogType type) = Assert.Single(capture.Lines);
        Assert.Equal(LogType.Error, type);
        // The message and the full exception text share one entry, so the single line above must
        // hold both.
        Assert.EndsWith("] Fish - load failed Exception:" + thrown, message);
        // The method name can come only from the stack trace, which shows that more than the
        // exception's message was written.
        Assert.Contains(nameof(CatchThrown), message);
    }

    [Fact]
    public void InfoFormat_IndexedPlaceholdersWithFormats_AppliedInvariantly()
    {
        ILog log = new DefaultLogFactory().GetLogger("Fish");
        using var capture = new ConsoleLogCapture();

        // The placeholders take the arguments out of order: {1} is "Nemo", and {0:F2} rounds
        // 3.14159 to 3.14.
        log.InfoFormat("{1} swam {0:F2} m", 3.14159, "Nemo");

        Assert.EndsWith("] Fish - Nemo swam 3.14 m", Assert.Single(capture.Messages));
    }

    [Fact]
    public void AllThreeForms_LevelDisabled_BuildNoText()
    {
        // FATAL lies above ERROR, so all three calls below are disabled.
        ILog log = new DefaultLogFactory { Level = LogLevel.FATAL }.GetLogger("Fish");
        var message = new CountingText();
        using var capture = new ConsoleLogCapture();

        log.Error(message);
        log.Error(message, new InvalidOperationException());
        log.ErrorFormat("{0}", message);

        // Zero calls show that the level is checked before the message is turned into text, so a
        // disabled call costs no formatting.
        Assert.Equal(0, message.ToStringCalls);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Level_RaisedAfterLoggersWereMade_HoldsForThemAtOnce()
    {
        var factory = new DefaultLogFactory();
        ILog early = factory.GetLogger("Early");
        using var capture = new ConsoleLogCapture();

        early.Info("before");
        // The logger already exists, so this works only because it reads the factory's level at
        // each call and keeps no copy from its creation.
        factory.Level = LogLevel.WARN;
        early.Info("dropped");
        early.Warn("after");

        Assert.Collection(capture.Messages,
            line => Assert.EndsWith("Early - before", line),
            line => Assert.EndsWith("Early - after", line));
    }

    [Fact]
    public void DerivedLogger_OverridesFormatAndPlainForm_OtherFormsGoThroughThem()
    {
        var log = new BracketLogger(new DefaultLogFactory());
        using var capture = new ConsoleLogCapture();

        // Neither of the two calls is the plain form, so the counter and the angle brackets below
        // show that both pass through the overridden Format and then the overridden Warn.
        log.Warn("a", new InvalidOperationException("x"));
        log.WarnFormat("b{0}", 1);

        Assert.Equal(2, log.PlainWarnCalls);
        Assert.Collection(capture.Messages,
            line => Assert.StartsWith("<WARN> a Exception:System.InvalidOperationException: x", line),
            line => Assert.Equal("<WARN> b1", line));
    }

    /// <summary>
    /// Throws for a level without a write method, so a theory row with such a level fails and does
    /// not pass by writing nothing.
    /// </summary>
    private static void WriteAt(ILog log, LogLevel level, object message)
    {
        switch (level)
        {
            case LogLevel.DEBUG: log.Debug(message); break;
            case LogLevel.INFO: log.Info(message); break;
            case LogLevel.WARN: log.Warn(message); break;
            case LogLevel.ERROR: log.Error(message); break;
            case LogLevel.FATAL: log.Fatal(message); break;
            default: throw new ArgumentOutOfRangeException(nameof(level));
        }
    }

    private static void WriteAt(ILog log, LogLevel level, object message, Exception exception)
    {
        switch (level)
        {
            case LogLevel.DEBUG: log.Debug(message, exception); break;
            case LogLevel.INFO: log.Info(message, exception); break;
            case LogLevel.WARN: log.Warn(message, exception); break;
            case LogLevel.ERROR: log.Error(message, exception); break;
            case LogLevel.FATAL: log.Fatal(message, exception); break;
            default: throw new ArgumentOutOfRangeException(nameof(level));
        }
    }

    /// <summary>
    /// The arguments arrive as an array and are passed on as that array, so {0} refers to the first
    /// argument and not to the array itself.
    /// </summary>
    private static void WriteFormatAt(ILog log, LogLevel level, string format, params object[] args)
    {
        switch (level)
        {
            case LogLevel.DEBUG: log.DebugFormat(format, args); break;
            case LogLevel.INFO: log.InfoFormat(format, args); break;
            case LogLevel.WARN: log.WarnFormat(format, args); break;
            case LogLevel.ERROR: log.ErrorFormat(format, args); break;
            case LogLevel.FATAL: log.FatalFormat(format, args); break;
            default: throw new ArgumentOutOfRangeException(nameof(level));
        }
    }

    /// <summary>
    /// Cuts off the ticks beyond the last whole millisecond, which has 10,000 ticks: 12,345,678
    /// becomes 12,340,000. The kind is kept.
    /// </summary>
    private static DateTime TruncateToMilliseconds(DateTime time) =>
        new(time.Ticks - time.Ticks % TimeSpan.TicksPerMillisecond, time.Kind);

    /// <summary>
    /// An exception gets its stack trace only when thrown; one merely constructed would have no
    /// method name to look for.
    /// </summary>
    private static Exception CatchThrown()
    {
        try
        {
            throw new InvalidOperationException("disk gone");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    private sealed class CountingText
    {
        public int ToStringCalls { get; private set; }

        public override string ToString()
        {
            // Each conversion to text is counted, whether it comes from a plain message or from a
            // format string.
            ToStringCalls++;
            return "text";
        }
    }

    private sealed class BracketLogger(ILogFactory factory) : LogImplement("Bracket", factory)
    {
        public int PlainWarnCalls { get; private set; }

        public override void Warn(object? message)
        {
            PlainWarnCalls++;
            base.Warn(message);
        }

        /// <summary>
        /// Leaves out the time stamp, so a test can compare the whole line exactly.
        /// </summary>
        public override string Format(object? message, string level) => $"<{level}> {message}";
    }
}
