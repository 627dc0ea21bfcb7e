using Aquarium.Tests.Support;
using QXFramework.Log;

namespace Aquarium.Tests.Log
{
    public class LogManagerTests
    {
        [Fact]
        public void GetLogger_SameTypeOrSameName_ReturnsTheSameObject()
        {
            Assert.Same(LogManager.GetLogger(typeof(LogManagerTests)), LogManager.GetLogger(typeof(LogManagerTests)));
            Assert.Same(LogManager.GetLogger("Tank"), LogManager.GetLogger("Tank"));
            Assert.NotSame(LogManager.GetLogger("Tank"), LogManager.GetLogger("tank"));
        }

        [Fact]
        public void GameLogger_IsTheLoggerKeyedByTheManagersFullName_AndNamedLogManager()
        {
            ILog game = LogManager.GameLogger;
            using var capture = new ConsoleLogCapture();

            game.Info("boot");

            Assert.Same(LogManager.GetLogger("QXFramework.Log.LogManager"), game);
            Assert.Same(LogManager.DefaultFactory.GetLogger(), game);
            Assert.EndsWith("[INFO] LogManager - boot", Assert.Single(capture.Messages));
        }

        [Fact]
        public void GetLogger_TypesOfOneSimpleNameInTwoNamespaces_DistinctLoggersWithTheSameName()
        {
            ILog first = LogManager.GetLogger(typeof(Reef.Keeper));
            ILog second = LogManager.GetLogger(typeof(Lagoon.Keeper));
            using var capture = new ConsoleLogCapture();

            first.Info("one");
            second.Info("two");

            Assert.NotSame(first, second);
            Assert.Collection(capture.Messages,
                line => Assert.EndsWith("Keeper - one", line),
                line => Assert.EndsWith("Keeper - two", line));
        }

        [Fact]
        public void DefaultFactory_Level_StartsAtDebugAndHoldsForEveryLogger()
        {
            ILog log = LogManager.GetLogger("LevelProbe");
            LogLevel saved = LogManager.DefaultFactory.Level;
            using var capture = new ConsoleLogCapture();
            try
            {
                Assert.Equal(LogLevel.DEBUG, saved);
                log.Debug("seen");
                LogManager.DefaultFactory.Level = LogLevel.FATAL;
                log.Error("dropped");
                log.Fatal("seen too");
            }
            finally
            {
                LogManager.DefaultFactory.Level = saved;
            }

            Assert.Collection(capture.Lines,
                line => Assert.Contains("[DEBUG] LevelProbe - seen", line.Message),
                line =>
                {
                    Assert.Contains("[FATAL] LevelProbe - seen too", line.Message);
                    Assert.Equal(Aquarium.Engine.LogType.Error, line.Type);
                });
        }

        [Fact]
        public void GetLogger_FirstRequestsFromManyThreadsAtOnce_AllGetOneLogger()
        {
            var factory = new DefaultLogFactory();
            var seen = new ILog[64];

            Parallel.For(0, seen.Length, i => seen[i] = factory.GetLogger("Shared"));

            Assert.All(seen, log => Assert.Same(seen[0], log));
        }
    }
}

namespace Aquarium.Tests.Log.Reef
{
    internal sealed class Keeper;
}

namespace Aquarium.Tests.Log.Lagoon
{
    internal sealed class Keeper;
}
