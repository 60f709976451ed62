/*
 * Turns a song style into samples in two stages. Compose lays out the sections bar by bar and has
 * the Add methods collect timed notes for each voice; Render then mixes those notes into the
 * buffer one by one, fades the ending and sets the level. Pitches are handled as scale degrees
 * until ScaleNote makes them MIDI numbers, which is how one motif can follow any chord. Random
 * choices come from seeded generators, so the order of draws is part of the song. Muffle works
 * afterwards on a rendered buffer.
 */
namespace Curbside.Game.Content.Sounds;

/// <summary>
/// Composes and renders a short radio song in the manner of an old sound chip: a pulse-wave lead playing a motif
/// that follows the chords, a triangle bass, a thin arpeggio and noise drums. The composition is drawn from the
/// style's seed, so each song is always the same. The exterior version is the same song heard through the car
/// body: duller and narrower.
/// </summary>
internal static class Chiptune
{
    /// <summary>
    /// Semitones above the root for each degree. ScaleNote counts seven degrees to the octave, so
    /// both tables must keep seven entries.
    /// </summary>
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    private enum Voice { Lead, Bass, Arp, Kick, Snare, Hat }

    /// <summary>
    /// Start and Duration are in seconds, and Duration leaves out the release tail. Drum notes
    /// carry 0 Hz because RenderNote gives them fixed pitches.
    /// </summary>
    private readonly record struct Note(float Start, float Duration, float Hz, Voice Voice, float Volume);

    /// <summary>
    /// Notes are added to what the buffer holds, so it must be silent on entry.
    /// </summary>
    public static void Render(float[] s, SongStyle style)
    {
        var notes = Compose(style);
        // One generator serves the whole list, so the hiss of each snare and hat depends on the
        // order of the notes.
        var noise = new Noise(style.Seed * 7 + 1);
        foreach (var n in notes) RenderNote(s, n, style, noise);
        // Fade out over the last bar.
        int fade = (int)(style.BarSeconds * Synth.Rate);
        // With 20 bars of 2 s, the end is at 40 s and the fade starts at 38 s. Samples past the
        // end are set to zero, and squaring k leaves a quarter of the level halfway through.
        int end = (int)((style.TotalBars * style.BarSeconds) * Synth.Rate);
        for (int i = Math.Max(0, end - fade); i < s.Length; i++)
        {
            float k = i >= end ? 0f : (end - i) / (float)fade;
            s[i] *= k * k;
        }
        Synth.HighPass(s, 25f);
        // Comes last because overlapping notes are summed without a limit and can go beyond 1.
        Synth.Normalize(s, 0.7f);
    }

    /// <summary>The song through the car's body: low-passed and a little quieter at the top.</summary>
    public static void Muffle(float[] source, float[] target)
    {
        // Copies only what fits both arrays, and the filters below then work on the target,
        // leaving a separate source unchanged.
        Array.Copy(source, target, Math.Min(source.Length, target.Length));
        Synth.LowPass(target, 1400f);
        Synth.LowPass(target, 2200f);
        Synth.HighPass(target, 90f);
        Synth.Normalize(target, 0.6f);
    }

    private static List<Note> Compose(SongStyle st)
    {
        // Both motifs and the lead's ornaments draw from this generator in turn, so one extra draw
        // changes all that follows.
        var rnd = new Noise(st.Seed);
        var notes = new List<Note>(2048);
        int[] scale = st.Minor ? MinorScale : MajorScale;
        float beat = st.BeatSeconds, bar = st.BarSeconds;

        // Two motifs of two bars each, as (step in 16ths, length in 16ths, scale offset from the chord root).
        var verseMotif = MakeMotif(rnd);
        var bridgeMotif = MakeMotif(rnd);

        // A null motif marks the intro and the closing bar, which have no lead or arpeggio. The
        // bar total is intro + verse × (2 + repeats) + bridge + 1: with 2 intro bars, 4-bar verse
        // and bridge and 2 repeats, 23. TotalBars must agree, because it decides which bar gets
        // the ending.
        var sections = new List<(int[] Chords, List<(int, int, int)>? Motif, int Variation)>();
        sections.Add((Repeat(st.Verse[0], st.IntroBars), null, 0));
        sections.Add((st.Verse, verseMotif, 0));
        sections.Add((st.Verse, verseMotif, 1));
        sections.Add((st.Bridge, bridgeMotif, 0));
        for (int r = 0; r < st.VerseRepeats; r++) sections.Add((st.Verse, verseMotif, r % 2 == 0 ? 2 : 1));
        sections.Add((new[] { 0 }, null, 0));

        int barIndex = 0;
        foreach (var (chords, motif, variation) in sections)
        {
            // barIndex runs on across sections while b restarts, so each section begins with the
            // motif's first half.
            for (int b = 0; b < chords.Length; b++, barIndex++)
            {
                float t0 = barIndex * bar;
                int degree = chords[b];
                bool last = barIndex == st.TotalBars - 1;
                AddDrums(notes, st, t0, beat, motif is null && !last, last);
                AddBass(notes, st, scale, degree, t0, beat, last);
                if (st.Arpeggio && motif is not null) AddArpeggio(notes, st, scale, degree, t0, beat);
                if (motif is not null) AddLead(notes, st, scale, degree, motif, b % 2, variation, t0, beat, rnd);
                if (last) AddChordHit(notes, st, scale, t0);
            }
        }
        return notes;
    }

    /// <summary>
    /// Builds eight beats, or 32 sixteenths, as a random walk over scale offsets, one rhythm cell
    /// at a time.
    /// </summary>
    private static List<(int Step, int Length, int Offset)> MakeMotif(Noise rnd)
    {
        // Rhythm cells of one beat each (in 16ths): quarter, two eighths, rest+eighth, dotted eighth+16th, half.
        var motif = new List<(int, int, int)>();
        int offset = rnd.Range(0, 3) * 2;   // start on the root, third or fifth
        for (int beatNo = 0; beatNo < 8; beatNo++)
        {
            int step = beatNo * 4;
            // Only the fourth beat of a bar can draw cell 4, the half note.
            int cell = beatNo % 4 == 3 ? rnd.Range(0, 5) : rnd.Range(0, 4);
            void Add(int at, int len)
            {
                motif.Add((at, len, offset));
                int move = rnd.Range(-2, 3);
                // Replaces a standstill by a step up or down, so a pitch repeats only when the
                // clamp below holds it at a limit.
                if (move == 0) move = rnd.Unit() < 0.5f ? 1 : -1;
                offset = Math.Clamp(offset + move, -3, 9);
            }
            switch (cell)
            {
                case 0: Add(step, 4); break;
                case 1: Add(step, 2); Add(step + 2, 2); break;
                case 2: Add(step + 2, 2); break;
                case 3: Add(step, 3); Add(step + 3, 1); break;
                default:
                    // Skips the beat that the half note covers. The motif's last beat has none
                    // after it, so it gets a quarter note instead.
                    if (beatNo < 7) { Add(step, 8); beatNo++; }
                    else Add(step, 4);
                    break;
            }
        }
        return motif;
    }

    private static void AddLead(List<Note> notes, SongStyle st, int[] scale, int degree, List<(int Step, int Length, int Offset)> motif,
        int half, int variation, float t0, float beat, Noise rnd)
    {
        float sixteenth = beat / 4f;
        foreach (var (step, length, offset0) in motif)
        {
            // Keeps the notes of this bar's half: step 20 belongs to half 1 and becomes local step
            // 4. A half note from step 12 still rings on into the next bar.
            if (step / 16 != half) continue;
            int local = step % 16;
            int offset = offset0;
            // Variation 1 lifts the answer phrase; variation 2 ornaments with neighbour notes.
            if (variation == 1 && half == 1) offset += 2;
            // Draws afresh on each pass, so repeated verses with variation 2 get different
            // ornaments.
            if (variation == 2 && rnd.Unit() < 0.3f) offset += rnd.Unit() < 0.5f ? 1 : -1;
            // Adding the chord's degree moves the motif with the harmony: offset 4 over degree 3
            // is degree 7, the root an octave up.
            int note = ScaleNote(st.RootMidi + 12, scale, degree + offset);
            float start = t0 + local * sixteenth + Swing(local, st.Swing, sixteenth);
            notes.Add(new Note(start, length * sixteenth * 0.92f, Synth.Midi(note), Voice.Lead, 0.32f));
        }
    }

    /// <summary>
    /// Plays an octave below the song's root; the last bar has a single note of two beats.
    /// </summary>
    private static void AddBass(List<Note> notes, SongStyle st, int[] scale, int degree, float t0, float beat, bool last)
    {
        int root = ScaleNote(st.RootMidi - 12, scale, degree);
        if (last)
        {
            notes.Add(new Note(t0, beat * 2f, Synth.Midi(root), Voice.Bass, 0.5f));
            return;
        }
        // Eighth-note bass: root, root, octave, root, fifth...
        int[] pattern = st.FourOnTheFloor ? new[] { 0, 0, 12, 0, 0, 12, 7, 12 } : new[] { 0, -1, 0, 7, 0, -1, 12, 7 };
        for (int e = 0; e < 8; e++)
        {
            if (pattern[e] < 0) continue;
            // The fifth is taken four degrees up the scale so it stays in key: over degree 6 in
            // major it lies 6 semitones above the root, not 7.
            int note = pattern[e] == 7 ? ScaleNote(st.RootMidi - 12, scale, degree + 4) : root + pattern[e];
            float start = t0 + e * beat / 2f + Swing(e * 2, st.Swing, beat / 4f);
            notes.Add(new Note(start, beat / 2f * 0.8f, Synth.Midi(note), Voice.Bass, 0.42f));
        }
    }

    private static void AddArpeggio(List<Note> notes, SongStyle st, int[] scale, int degree, float t0, float beat)
    {
        // Scale degrees above the chord's root, 7 being its octave. The sixteenths are played
        // straight, without swing.
        int[] shape = { 0, 2, 4, 7 };
        for (int k = 0; k < 16; k++)
        {
            int note = ScaleNote(st.RootMidi, scale, degree + shape[k % 4]);
            notes.Add(new Note(t0 + k * beat / 4f, beat / 4f * 0.7f, Synth.Midi(note), Voice.Arp, 0.1f));
        }
    }

    /// <summary>
    /// Ignores the bar's chord and plays the home chord, which fits because the closing section has
    /// degree 0.
    /// </summary>
    private static void AddChordHit(List<Note> notes, SongStyle st, int[] scale, float t0)
    {
        foreach (int d in new[] { 0, 2, 4, 7 })
            notes.Add(new Note(t0, 1.6f * st.BeatSeconds, Synth.Midi(ScaleNote(st.RootMidi + 12, scale, d)), Voice.Lead, 0.16f));
    }

    /// <summary>
    /// A sparse bar drops the snare and the off-beat hats; the last bar has just one kick and one
    /// snare.
    /// </summary>
    private static void AddDrums(List<Note> notes, SongStyle st, float t0, float beat, bool sparse, bool last)
    {
        if (last)
        {
            notes.Add(new Note(t0, 0.2f, 0, Voice.Kick, 0.9f));
            notes.Add(new Note(t0, 0.3f, 0, Voice.Snare, 0.4f));
            return;
        }
        for (int b = 0; b < 4; b++)
        {
            float at = t0 + b * beat;
            if (st.FourOnTheFloor || b % 2 == 0) notes.Add(new Note(at, 0.18f, 0, Voice.Kick, 0.9f));
            if (!sparse && b % 2 == 1) notes.Add(new Note(at, 0.15f, 0, Voice.Snare, 0.5f));
            notes.Add(new Note(at, 0.04f, 0, Voice.Hat, b % 2 == 0 ? 0.16f : 0.12f));
            if (!sparse) notes.Add(new Note(at + beat / 2f + Swing(2, st.Swing, beat / 4f), 0.03f, 0, Voice.Hat, 0.1f));
        }
    }

    /// <summary>
    /// Delays only the second eighth of each beat, at local steps 2, 6, 10 and 14. A swing of 0.3
    /// with sixteenths of 0.12 s makes it 0.036 s late.
    /// </summary>
    private static float Swing(int sixteenth, float swing, float sixteenthSeconds) =>
        sixteenth % 4 == 2 ? swing * sixteenthSeconds : 0f;

    private static int[] Repeat(int chord, int bars)
    {
        var a = new int[bars];
        Array.Fill(a, chord);
        return a;
    }

    /// <summary>MIDI note of a scale degree counted from the root (negative and beyond an octave allowed).</summary>
    private static int ScaleNote(int rootMidi, int[] scale, int degree)
    {
        // Floor keeps the index within 0 to 6 for negative degrees: -1 gives octave -1 and index
        // 6, one semitone below the root in major. Integer division would give index -1.
        int octave = (int)Math.Floor(degree / 7.0);
        int index = degree - octave * 7;
        return rootMidi + octave * 12 + scale[index];
    }

    private static void RenderNote(float[] s, Note n, SongStyle st, Noise noise)
    {
        // Pitched voices sound on past their duration while they release; drums get none because
        // their Hit envelope already dies away.
        float release = n.Voice switch { Voice.Lead => 0.05f, Voice.Bass => 0.03f, Voice.Arp => 0.02f, _ => 0f };
        int start = (int)(n.Start * Synth.Rate);
        int count = (int)((n.Duration + release) * Synth.Rate);
        double phase = 0;
        float hatLast = 0f;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            // Cuts off a note that runs past the end of the buffer.
            if (at < 0 || at >= s.Length) break;
            float t = i / (float)Synth.Rate;
            float x;
            switch (n.Voice)
            {
                case Voice.Lead:
                {
                    // Vibrato sets in after 0.15 s, so short notes stay steady.
                    float vibrato = t > 0.15f ? 1f + 0.006f * MathF.Sin(t * Synth.Tau * 5.5f) : 1f;
                    // Summing the phase sample by sample lets the pitch bend without jumps in the
                    // wave.
                    phase += n.Hz * vibrato / Synth.Rate;
                    float env = Synth.Gate(t, 0.005f, release, n.Duration + release) * (0.75f + 0.25f * MathF.Exp(-t * 8f));
                    x = Synth.Pulse(phase, n.Hz * vibrato / Synth.Rate, st.LeadDuty) * env;
                    break;
                }
                case Voice.Bass:
                    phase += n.Hz / Synth.Rate;
                    x = Synth.Triangle(phase) * Synth.Gate(t, 0.003f, release, n.Duration + release);
                    break;
                case Voice.Arp:
                    phase += n.Hz / Synth.Rate;
                    x = Synth.Pulse(phase, n.Hz / Synth.Rate, 0.125f) * Synth.Gate(t, 0.002f, release, n.Duration + release);
                    break;
                case Voice.Kick:
                    // The pitch drops quickly from 160 Hz towards 50 Hz, which gives the drum its
                    // punch.
                    phase += (50f + 110f * MathF.Exp(-t * 35f)) / Synth.Rate;
                    x = Synth.Sine(phase) * Synth.Hit(t, 0.001f, 0.07f);
                    break;
                case Voice.Snare:
                    phase += 185f / Synth.Rate;
                    x = (noise.Next() * 0.8f + Synth.Sine(phase) * 0.4f) * Synth.Hit(t, 0.001f, 0.05f);
                    break;
                default:
                {
                    float w = noise.Next();
                    // Subtracting the previous noise sample weakens the low frequencies and leaves
                    // a thin, bright hiss.
                    x = (w - hatLast) * 0.5f * Synth.Hit(t, 0.0005f, 0.012f);
                    hatLast = w;
                    break;
                }
            }
            s[at] += x * n.Volume;
        }
    }
}
