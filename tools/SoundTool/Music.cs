using static DinoHatchery.Tools.Sound.Synth;

namespace DinoHatchery.Tools.Sound;

/// <summary>
/// The three music loops. Each is written bar by bar over a chord progression; notes that ring past
/// the end wrap around to the beginning, so the loop joins without a seam.
/// </summary>
internal static class Music
{
    private const int R = MusicRate;

    public static IEnumerable<(string name, Func<Buf> make)> All()
    {
        yield return ("Amazonas_1", Amazonas);
        yield return ("Omniphilia_1", Omniphilia);
        yield return ("Music_main", MusicMain);
    }

    private sealed class Song(float bpm, int bars)
    {
        public float Beat => 60f / bpm;
        public float Bar => Beat * 4;
        public Buf Out { get; } = new(R, 60f / bpm * 4 * bars);
        public void Put(Buf b, float bar, float beat, float gain) => Out.MixWrapped(b, bar * Bar + beat * Beat, gain);
    }

    /// <summary>Room sound on a loop: played twice through the room and the second pass kept, so the echo of the end rings into the start.</summary>
    private static Buf LoopRoom(Buf loop, float mix, float size)
    {
        var twice = new Buf(R, loop.Seconds * 2);
        twice.Mix(loop, 0).Mix(loop, loop.Len / (float)R);
        twice.Room(mix, size);
        var result = new Buf(R, loop.Seconds);
        Array.Copy(twice.S, loop.Len, result.S, 0, Math.Min(loop.Len, twice.Len - loop.Len));
        return result;
    }

    // chords as MIDI notes of the triad from the root
    private static float[] Triad(float root, bool minor) => [root, root + (minor ? 3 : 4), root + 7];

    /// <summary>Menu music: a warm jungle groove, marimba and hand drums under a breathy flute.</summary>
    private static Buf Amazonas()
    {
        var rng = new Random(101);
        var song = new Song(108, 16);
        (float root, bool minor)[] prog = [(57, true), (53, false), (48, false), (55, false)]; // Am F C G
        // flute melody: scale degrees per half beat over 4 bars, repeated with a variation (-1 = rest)
        int[][] phrases =
        [
            [76, -1, 74, 72, 74, -1, 76, -1,   72, -1, 69, -1, 72, 74, 72, -1,   67, -1, 69, 72, 74, -1, 72, -1,   71, -1, 67, -1, -1, -1, -1, -1],
            [76, -1, 79, 76, 74, -1, 72, -1,   74, -1, 77, 76, 74, -1, 72, -1,   72, -1, 74, 76, 79, -1, 76, -1,   74, -1, 71, -1, 67, -1, -1, -1],
        ];
        for (int bar = 0; bar < 16; bar++)
        {
            var (root, minor) = prog[bar % 4];
            var chord = Triad(root, minor);
            // bass: root on 1, fifth on 3, a pickup on 4.5
            song.Put(Bass(R, root - 12, 0.9f), bar, 0, 0.55f);
            song.Put(Bass(R, root - 5, 0.6f), bar, 2, 0.45f);
            song.Put(Bass(R, root - 12, 0.3f), bar, 3.5f, 0.35f);
            // marimba arpeggio in eighths
            int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int i = 0; i < 8; i++)
                song.Put(Marimba(R, chord[order[i]] + 12 + (i == 5 ? 12 : 0), 0.5f), bar, i * 0.5f, 0.22f);
            // drums: bongos and a shaker
            song.Put(Bongo(R, 180, rng, 0.5f), bar, 0, 1);
            song.Put(Bongo(R, 260, rng, 0.35f), bar, 1.5f, 1);
            song.Put(Bongo(R, 180, rng, 0.4f), bar, 2, 1);
            song.Put(Bongo(R, 300, rng, 0.3f), bar, 3, 1);
            song.Put(Bongo(R, 260, rng, 0.3f), bar, 3.5f, 1);
            for (int i = 0; i < 8; i++) song.Put(Shaker(R, rng, i % 2 == 0 ? 0.25f : 0.15f), bar, i * 0.5f, 1);
            if (bar % 4 == 0) song.Put(Kick(R, 0.5f), bar, 0, 1);
            // flute from bar 4 on
            if (bar >= 4)
            {
                var phrase = phrases[(bar - 4) / 4 % 2];
                int offset = (bar % 4) * 8;
                for (int i = 0; i < 8; i++)
                {
                    int n = phrase[offset + i];
                    if (n < 0) continue;
                    int len = 1;
                    while (offset + i + len < phrase.Length && (offset + i + len) % 8 != 0 && phrase[offset + i + len] < 0 && len < 3) len++;
                    song.Put(Flute(R, n, len * 0.5f * song.Beat + 0.05f, rng), bar, i * 0.5f, 0.22f);
                }
            }
        }
        return LoopRoom(song.Out, 0.25f, 1.4f).Normalize(0.8f);
    }

    /// <summary>Play-field music: bouncy and bright, plucked lead, punchy drums.</summary>
    private static Buf Omniphilia()
    {
        var rng = new Random(202);
        var song = new Song(126, 20);
        (float root, bool minor)[] prog = [(60, false), (55, false), (57, true), (53, false)]; // C G Am F
        int[] hook = [72, 74, 76, -1, 79, -1, 76, 74, 72, -1, 67, -1, 69, 72, -1, -1];
        int[] answer = [76, 77, 79, -1, 81, 79, 77, 76, 74, -1, 72, -1, 74, -1, -1, -1];
        for (int bar = 0; bar < 20; bar++)
        {
            var (root, minor) = prog[bar % 4];
            var chord = Triad(root, minor);
            bool full = bar >= 2;
            // bass in bouncing eighths
            for (int i = 0; i < 8; i++)
                song.Put(Bass(R, root - 24 + (i % 4 == 3 ? 12 : 0) + (i == 6 ? 7 : 0), 0.25f), bar, i * 0.5f, 0.5f);
            // off-beat chord stabs
            for (int i = 0; i < 4; i++)
                foreach (var n in chord)
                    song.Put(Pluck(R, n + 12, 0.25f, rng, 0.99f, 0.7f), bar, i + 0.5f, 0.12f);
            // drums
            for (int i = 0; i < 4; i++)
            {
                song.Put(Kick(R, 0.75f), bar, i, 1);
                if (full && i % 2 == 1) song.Put(Snare(R, rng, 0.5f), bar, i, 1);
                song.Put(Hat(R, rng, 0.25f), bar, i + 0.5f, 1);
                if (full) song.Put(Hat(R, rng, 0.12f, 0.01f), bar, i + 0.25f, 1);
            }
            // the tune from bar 4: hook, hook, answer, hook; resting in the last four bars
            if (bar >= 4 && bar < 16)
            {
                int[] line = (bar / 2) % 4 == 2 ? answer : hook;
                int half = bar % 2;
                for (int i = 0; i < 8; i++)
                {
                    int n = line[half * 8 + i];
                    if (n < 0) continue;
                    song.Put(Pluck(R, n, 0.6f, rng, 0.995f, 0.4f), bar, i * 0.5f, 0.3f);
                    song.Put(Tone(R, 0.22f, Midi(n), Midi(n), Wave.Square, 0.005f, 0.1f).LowPass(2500), bar, i * 0.5f, 0.06f);
                }
            }
            else if (bar >= 16)
            {
                // a marimba countermelody while the tune rests
                for (int i = 0; i < 4; i++) song.Put(Marimba(R, chord[i % 3] + 24, 0.4f), bar, i + 0.5f, 0.2f);
            }
        }
        return LoopRoom(song.Out, 0.15f, 1f).Normalize(0.8f);
    }

    /// <summary>The pet puzzle: a gentle music box over a soft pad.</summary>
    private static Buf MusicMain()
    {
        var rng = new Random(303);
        var song = new Song(96, 14);
        (float root, bool minor)[] prog = [(53, false), (50, true), (46, false), (48, false)]; // F Dm Bb C
        int[] tune = [77, 76, 74, 72, 74, 77, 81, -1, 79, 77, 76, 74, 72, -1, -1, -1];
        for (int bar = 0; bar < 14; bar++)
        {
            var (root, minor) = prog[bar % 4];
            var chord = Triad(root, minor);
            song.Put(Pad(R, [chord[0] + 12, chord[1] + 12, chord[2] + 12], song.Bar + 0.3f), bar, 0, 0.25f);
            song.Put(Bass(R, root - 12, 1.6f), bar, 0, 0.4f);
            song.Put(Bass(R, root - 5, 1.2f), bar, 2, 0.3f);
            for (int i = 0; i < 4; i++) song.Put(Marimba(R, chord[(i + 1) % 3] + 12, 0.5f), bar, i + 0.5f, 0.15f);
            song.Put(Shaker(R, rng, 0.12f), bar, 1, 1);
            song.Put(Shaker(R, rng, 0.12f), bar, 3, 1);
            if (bar >= 2)
            {
                int half = bar % 2;
                for (int i = 0; i < 8; i++)
                {
                    int n = tune[half * 8 + i];
                    if (n < 0) continue;
                    song.Put(Bell(R, n + (bar >= 10 ? 12 : 0), 1.0f, 0.5f), bar, i * 0.5f, 0.22f);
                }
            }
        }
        return LoopRoom(song.Out, 0.3f, 1.5f).Normalize(0.78f);
    }
}
