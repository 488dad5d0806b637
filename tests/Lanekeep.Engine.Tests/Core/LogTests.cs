/*
 * Tests the static Log through its sinks. Each test opens a capture with Log.Capture, which is
 * both a sink to read back from and a scope: disposing it puts back the sinks and the minimum
 * level found before. Inside that scope a test may clear or swap sinks, and the change ends with
 * it.
 */
namespace Lanekeep.Engine.Tests.Core;

public class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("stderr closed");
    }

    [Theory]
    [InlineData(LogLevel.Info, "Win", "[info] Win")]
    [InlineData(LogLevel.Info, "默认解锁初始关卡", "[info] 默认解锁初始关卡")]
    [InlineData(LogLevel.Warning, "  spaced  ", "[warn]   spaced  ")]
    [InlineData(LogLevel.Error, "", "[error] ")]
    public void Text_sink_prints_message_unmodified_after_prefix(LogLevel level, string message, string expected)
    {
        var writer = new StringWriter();
        using (Log.Capture())
        {
            Log.ClearSinks();
            Log.AddSink(new TextWriterLogSink(writer));
            Log.Write(level, message);
        }
        Assert.Equal(expected + Environment.NewLine, writer.ToString());
    }

    [Fact]
    public void Minimum_level_filters_and_capture_restores_previous_setup()
    {
        var sinksBefore = Log.Sinks.ToArray();
        var levelBefore = Log.MinimumLevel;

        using (var log = Log.Capture(LogLevel.Info))
        {
            Log.Debug("hidden");
            Log.Info("shown");
            Log.Warning("careful");
            Log.MinimumLevel = LogLevel.Debug;
            Log.Debug("now visible");
            // The level is checked when a message is written, so lowering it later does not bring
            // back "hidden".
            Assert.Equal(new[] { "shown", "careful", "now visible" }, log.Messages);
            Assert.Equal(new[] { "careful" }, log.Warnings);
        }

        Assert.Equal(sinksBefore, Log.Sinks);
        Assert.Equal(levelBefore, Log.MinimumLevel);
    }

    [Fact]
    public void Throwing_sink_does_not_stop_logging_or_the_caller()
    {
        using var log = Log.Capture();
        Log.ClearSinks();
        // The failing sink goes in ahead of the capture, so the message arrives only if the
        // exception is swallowed in between.
        Log.AddSink(new ThrowingSink());
        Log.AddSink(log);

        Log.Error("still delivered");

        Assert.Equal(new[] { "still delivered" }, log.Errors);
    }

    [Fact]
    public async Task A_capture_hears_its_own_flow_and_not_code_running_beside_it()
    {
        using var outer = Log.Capture();
        // A new thread normally inherits the execution context, and with it the capture;
        // suppressing the flow cuts that link. The block holds no await, since the flow must be
        // restored on the thread that suppressed it.
        using (ExecutionContext.SuppressFlow())
        {
            // Code that did not start from this test, like a test running in parallel.
            var neighbour = new Thread(() => Log.Debug("neighbour"));
            neighbour.Start();
            neighbour.Join();
        }
        await Task.Run(() => Log.Warning("started here"));

        Assert.Equal(new[] { "started here" }, outer.Messages);
    }
}
