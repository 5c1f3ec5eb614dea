using System.Diagnostics;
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
        // A grace no pause of a busy machine between its start and its end comes near, so only
        // a countdown that the end failed to stop could fire.
        var finishedGrace = TimeSpan.FromSeconds(1);
        var finished = new QuitDeadline(finishedGrace, code => codes.Add(-code));

        deadline.Start(PosixSignal.SIGTERM);
        deadline.Start(PosixSignal.SIGINT);
        var sinceFinishedStarted = Stopwatch.StartNew();
        finished.Start(PosixSignal.SIGINT);
        finished.Dispose();

        Assert.True(fired.Wait(TimeSpan.FromSeconds(10)));
        var rest = (2 * finishedGrace) - sinceFinishedStarted.Elapsed;
        Thread.Sleep(rest > TimeSpan.Zero ? rest : TimeSpan.Zero);
        lock (codes)
        {
            Assert.Equal([143], codes);
        }
    }
}
