using Rickshaw.Desktop.Rendering;

namespace Rickshaw.Tests.Desktop;

public class WorkerThreadTests
{
    [Fact]
    public void Jobs_run_off_the_callers_thread_one_after_another_and_are_in_once_waited_for()
    {
        using var worker = new WorkerThread("test worker");
        var caller = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var job = () =>
        {
            Thread.Sleep(5);
            ran.Add(Environment.CurrentManagedThreadId);
        };
        for (var i = 1; i <= 3; i++)
        {
            worker.Start(job);
            Assert.True(worker.Busy);
            worker.Wait();
            Assert.False(worker.Busy);
            Assert.Equal(i, ran.Count);
        }
        Assert.DoesNotContain(caller, ran);
        worker.Wait(); // nothing handed over: returns at once
    }

    [Fact]
    public void Handing_over_a_job_and_waiting_for_it_allocates_nothing_even_when_the_caller_must_block()
    {
        using var worker = new WorkerThread("test worker");
        Action quick = () => { };
        Action slow = () => Thread.Sleep(20);
        // Once through with the job done before the wait, so no first call is measured.
        worker.Start(quick);
        Thread.Sleep(50);
        worker.Wait();

        // The game's frame hands the scene gather over like this; the first time it has to wait
        // for real may be long after the frames before it warmed up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        worker.Start(slow);
        worker.Wait();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_failing_job_throws_in_wait_once_and_the_worker_goes_on()
    {
        using var worker = new WorkerThread("test worker");
        worker.Start(() => throw new InvalidDataException("bad part"));
        Assert.Equal("bad part", Assert.Throws<InvalidDataException>(worker.Wait).Message);

        var ran = false;
        worker.Start(() => ran = true);
        worker.Wait();
        Assert.True(ran);
    }

    [Fact]
    public void A_second_job_before_the_first_is_waited_for_is_refused()
    {
        using var worker = new WorkerThread("test worker");
        using var release = new ManualResetEventSlim();
        worker.Start(() => release.Wait());
        Assert.Throws<InvalidOperationException>(() => worker.Start(() => { }));
        release.Set();
        worker.Wait();
    }
}
