namespace Kadrel.Game.Audio.Synthesis;

/// <summary>How the bass is played in a pass through the progression.</summary>
internal enum BassStyle
{
    Whole,
    Half,
    Groove,
}

/// <summary>How the hi-hats are played in a pass.</summary>
internal enum HatStyle
{
    None,
    Offbeats,
    Eighths,
}

/// <summary>Which arpeggio the bell plays in a pass.</summary>
internal enum ArpStyle
{
    None,
    Slow,
    Rising,
    Falling,
}

/// <summary>One pass through the eight-bar progression: which parts play and how.</summary>
internal readonly record struct Section(BassStyle Bass, bool Kick, bool Snap, HatStyle Hats, ArpStyle Arp, int Melody);

/// <summary>A note of the lead line, placed by bar and beat within the progression.</summary>
internal readonly record struct LeadNote(int Bar, float Beat, float Beats, int Pitch);

/// <summary>
/// The background track's score: an eight-bar progression in A minor played seven times, the
/// parts coming and going so that the last pass is as quiet as the first and the loop joins.
/// </summary>
internal static class MusicArrangement
{
    public const int BarsPerPass = 8;
    public const int BeatsPerBar = 4;

    /// <summary>Am F C G Am F Dm E, voiced close around middle C; the top voice moves in the second half.</summary>
    public static readonly int[][] Chords =
    [
        [57, 60, 64, 69],
        [57, 60, 65, 69],
        [55, 60, 64, 67],
        [55, 59, 62, 67],
        [57, 60, 64, 71],
        [57, 60, 65, 72],
        [57, 62, 65, 69],
        [56, 59, 64, 68],
    ];

    public static readonly int[] BassRoots = [45, 41, 48, 43, 45, 41, 38, 40];

    /// <summary>Seven passes: sparse, building, full, a breakdown, the tune, the tune answered, sparse again.</summary>
    public static readonly Section[] Passes =
    [
        new(BassStyle.Whole, Kick: false, Snap: false, HatStyle.Offbeats, ArpStyle.None, Melody: 0),
        new(BassStyle.Groove, Kick: true, Snap: false, HatStyle.Eighths, ArpStyle.None, Melody: 0),
        new(BassStyle.Groove, Kick: true, Snap: true, HatStyle.Eighths, ArpStyle.Rising, Melody: 0),
        new(BassStyle.Half, Kick: false, Snap: false, HatStyle.None, ArpStyle.Slow, Melody: 0),
        new(BassStyle.Groove, Kick: true, Snap: true, HatStyle.Eighths, ArpStyle.None, Melody: 1),
        new(BassStyle.Groove, Kick: true, Snap: true, HatStyle.Eighths, ArpStyle.Falling, Melody: 2),
        new(BassStyle.Whole, Kick: false, Snap: false, HatStyle.Offbeats, ArpStyle.Slow, Melody: 0),
    ];

    public static readonly int[] RisingArp = [0, 1, 2, 3, 2, 1, 2, 3];
    public static readonly int[] FallingArp = [3, 2, 1, 0, 1, 2, 1, 0];
    public static readonly int[] SlowArp = [0, 2, 3, 2];

    /// <summary>The tune; bars 7 and 8 differ between its statement (1) and its answer (2).</summary>
    public static readonly LeadNote[] Tune =
    [
        new(0, 0f, 1.5f, 76), new(0, 1.5f, 0.5f, 72), new(0, 2f, 2f, 69),
        new(1, 0f, 1f, 72), new(1, 1f, 0.5f, 69), new(1, 1.5f, 0.5f, 72), new(1, 2f, 2f, 77),
        new(2, 0f, 1.5f, 76), new(2, 1.5f, 0.5f, 74), new(2, 2f, 1f, 72), new(2, 3f, 1f, 67),
        new(3, 0f, 3f, 74), new(3, 3f, 1f, 71),
        new(4, 0f, 1.5f, 76), new(4, 1.5f, 0.5f, 81), new(4, 2f, 1f, 79), new(4, 3f, 1f, 76),
        new(5, 0f, 1.5f, 77), new(5, 1.5f, 0.5f, 76), new(5, 2f, 2f, 72),
    ];

    public static readonly LeadNote[] TuneEnding =
    [
        new(6, 0f, 1f, 74), new(6, 1f, 1f, 77), new(6, 2f, 1f, 81), new(6, 3f, 1f, 77),
        new(7, 0f, 2f, 76), new(7, 2f, 1f, 68), new(7, 3f, 1f, 71),
    ];

    public static readonly LeadNote[] AnswerEnding =
    [
        new(6, 0f, 1f, 77), new(6, 1f, 1f, 76), new(6, 2f, 1f, 74), new(6, 3f, 1f, 72),
        new(7, 0f, 1.5f, 71), new(7, 1.5f, 0.5f, 68), new(7, 2f, 2f, 76),
    ];
}
