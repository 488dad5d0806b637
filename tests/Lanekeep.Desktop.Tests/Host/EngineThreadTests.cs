/*
 * Checks that EngineThread runs its jobs on one thread of its own, and that Wait returns once the
 * job is done and rethrows what it threw.
 */
namespace Lanekeep.Desktop.Tests.Host;

public class EngineThreadTests
{
    [Fact]
    public void Jobs_run_one_at_a_time_on_one_other_thread_and_their_failures_come_out_of_wait()
    {
        using var engine = new EngineThread();
        var threads = new HashSet<int>();
        int sum = 0;
        for (int i = 1; i <= 20; i++)
        {
            // A for loop shares one i between its passes, so each job captures a copy.
            int n = i;
            // The set and the sum have no lock; Wait comes before each next use.
            engine.Start(() => { threads.Add(Environment.CurrentManagedThreadId); sum += n; });
            engine.Wait();
        }
        Assert.Equal(210, sum);
        Assert.Single(threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);

        engine.Start(() => throw new InvalidDataException("broken frame"));
        var e = Assert.Throws<InvalidDataException>(engine.Wait);
        Assert.Equal("broken frame", e.Message);
        // Waiting again has nothing to rethrow, and the thread takes the next job.
        engine.Wait();
        bool ran = false;
        engine.Start(() => ran = true);
        engine.Wait();
        Assert.True(ran);
        // The first job is still asleep, so a second Start without Wait is refused.
        Assert.Throws<InvalidOperationException>(() => { engine.Start(() => Thread.Sleep(50)); engine.Start(() => { }); });
    }
}
