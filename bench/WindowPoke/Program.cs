// Real X input for the window measurements, from outside the measured process, so the game and
// the empty window get exactly the same: clicks at a canvas point a number of times a second,
// or the keyboard focus given to the window and then taken away (the game then counts as in the
// background). The window is the top-level one whose _NET_WM_PID is the given process.
//
//   window-poke PID click CANVAS_X CANVAS_Y PER_SECOND START_S SECONDS
//   window-poke PID blur START_S
//
// Times count from this program's start. Linux with X11 and the XTEST extension only.
using WindowPoke;

if (args.Length < 3 || !int.TryParse(args[0], out var pid))
{
    return Usage();
}

using var x = XDisplay.Open();
var clock = System.Diagnostics.Stopwatch.StartNew();
var window = x.WaitForWindowOf(pid, TimeSpan.FromSeconds(20));
if (window == 0)
{
    Console.Error.WriteLine($"window-poke: no window of process {pid} appeared");
    return 1;
}

switch (args[1])
{
    case "click" when args.Length == 7
        && float.TryParse(args[2], out var canvasX) && float.TryParse(args[3], out var canvasY)
        && double.TryParse(args[4], out var perSecond) && perSecond > 0
        && double.TryParse(args[5], out var start) && double.TryParse(args[6], out var seconds):
        SleepUntil(clock, start);
        var count = (int)(seconds * perSecond);
        for (var i = 0; i < count && x.Exists(window); i++)
        {
            // Follows the window, should it move or be resized.
            if (x.CanvasToScreen(window, canvasX, canvasY) is { } at)
            {
                x.Click(at.X, at.Y);
            }

            SleepUntil(clock, start + ((i + 1) / perSecond));
        }

        return 0;
    case "blur" when args.Length == 3 && double.TryParse(args[2], out var when):
        SleepUntil(clock, when);
        x.Focus(window);
        Thread.Sleep(300);
        x.FocusNothing();
        return 0;
    default:
        return Usage();
}

static void SleepUntil(System.Diagnostics.Stopwatch clock, double seconds)
{
    var wait = seconds - clock.Elapsed.TotalSeconds;
    if (wait > 0)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

static int Usage()
{
    Console.Error.WriteLine("usage: window-poke PID click CANVAS_X CANVAS_Y PER_SECOND START_S SECONDS | window-poke PID blur START_S");
    return 2;
}
