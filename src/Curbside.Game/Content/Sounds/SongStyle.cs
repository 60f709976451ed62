namespace Curbside.Game.Content.Sounds;

/// <summary>
/// The recipe of one radio song: tempo, key, mode, chord progressions of the verse and the bridge, how many bars
/// each section lasts and the colour of the instruments. <see cref="Chiptune"/> composes and renders it.
/// </summary>
internal sealed record SongStyle(
    string Name,
    uint Seed,
    float Bpm,
    int RootMidi,
    bool Minor,
    int[] Verse,
    int[] Bridge,
    int IntroBars,
    int VerseRepeats,
    float LeadDuty,
    bool FourOnTheFloor,
    bool Arpeggio,
    float Swing)
{
    public float BeatSeconds => 60f / Bpm;
    public float BarSeconds => 4f * BeatSeconds;

    /// <summary>Intro, verse, varied verse, bridge, verse again (as often as asked), and a one-bar ending.</summary>
    public int TotalBars => IntroBars + Verse.Length * (2 + VerseRepeats) + Bridge.Length + 1;

    public float Length => TotalBars * BarSeconds + 0.5f;
}
