namespace Kadrel.Game.Audio.Synthesis;

/// <summary>A feedback echo whose repeats grow darker; holds only one delay's worth of samples.</summary>
internal sealed class LoopEcho
{
    private readonly float[] line;
    private readonly float feedback;
    private OnePole tone;
    private int position;

    public LoopEcho(int delay, float feedback, float cutoffHz, int sampleRate)
    {
        line = new float[Math.Max(1, delay)];
        this.feedback = feedback;
        tone = new OnePole(cutoffHz, sampleRate);
    }

    /// <summary>Feeds one sample in and returns the echo due now.</summary>
    public float Process(float input)
    {
        var echo = line[position];
        line[position] = input + (feedback * tone.Low(echo));
        if (++position == line.Length)
        {
            position = 0;
        }

        return echo;
    }
}
