using System.Runtime.InteropServices;
using Kadrel.Engine.Hosting;

namespace Kadrel.Engine.Tests.Core;

public sealed class QuitDeadlineTests
{
    [Fact]
    public void A_signal_ends_the_process_with_its_code_once_the_grace_is_up_unless_the_teardown_finished()
    {
        var codes = new List<int>();
        using var fired = new ManualResetEventSlim();
        using var deadline = new QuitDeadline(TimeSpan.FromMilliseconds(50), code =>
        {
            lock (codes)
            {
                codes.Add(code);
            }

            fired.Set();
        });
        var finished = new QuitDeadline(TimeSpan.FromMilliseconds(50), code => codes.Add(-code));

        deadline.Start(PosixSignal.SIGTERM);
        deadline.Start(PosixSignal.SIGINT);
        finished.Start(PosixSignal.SIGINT);
        finished.Dispose();

        Assert.True(fired.Wait(TimeSpan.FromSeconds(10)));
        Thread.Sleep(200);
        lock (codes)
        {
            Assert.Equal([143], codes);
        }
    }
}
