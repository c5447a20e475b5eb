/*
 * Turns a phrase into samples in two passes. Say first looks each token up in the Phones table and
 * builds a list of timed segments, whose summed length sizes the buffer. It then walks that buffer
 * sample by sample, letting running values for pitch, formants and loudness chase the targets of
 * the current segment, and sums a filtered sawtooth with filtered noise. The table is only read,
 * and the running values are locals, so nothing in this class carries over from one call to the
 * next.
 */
namespace DinoHatchery.Tools.Sound;

/// <summary>
/// A small formant voice for the announcer and the characters: a buzzing source through three
/// resonances that glide from sound to sound, with hissed and popped consonants. Phrases are
/// written as sounds separated by blanks ("k o! m b o"); a "!" stresses a vowel.
/// </summary>
internal static class Voice
{
    /// <summary>
    /// Targets for one sound: resonance and noise centres in Hz, Voiced and Noise as levels, Dur in
    /// seconds before stress, position and speed scale it. A NoiseHz of 0 means the sound sets no
    /// noise centre of its own.
    /// </summary>
    private sealed record Phone(float F1, float F2, float F3, float Voiced, float Noise, float NoiseHz, float NoiseQ, float Dur, bool Vowel, bool Stop = false);

    private static readonly Dictionary<string, Phone> Phones = new()
    {
        ["a"] = new(760, 1150, 2500, 1, 0, 0, 1, 0.11f, true),
        ["ae"] = new(680, 1750, 2450, 1, 0, 0, 1, 0.11f, true),
        ["e"] = new(540, 1850, 2500, 1, 0, 0, 1, 0.10f, true),
        ["ei"] = new(480, 2000, 2600, 1, 0, 0, 1, 0.12f, true),
        ["i"] = new(300, 2300, 3000, 1, 0, 0, 1, 0.09f, true),
        ["o"] = new(560, 870, 2450, 1, 0, 0, 1, 0.12f, true),
        ["u"] = new(320, 900, 2250, 1, 0, 0, 1, 0.10f, true),
        ["uh"] = new(640, 1200, 2400, 1, 0, 0, 1, 0.08f, true),
        ["er"] = new(500, 1350, 1700, 1, 0, 0, 1, 0.11f, true),
        ["ai"] = new(720, 1300, 2500, 1, 0, 0, 1, 0.10f, true),
        ["au"] = new(700, 1000, 2450, 1, 0, 0, 1, 0.10f, true),
        ["m"] = new(260, 1100, 2300, 0.45f, 0, 0, 1, 0.06f, false),
        ["n"] = new(260, 1500, 2500, 0.45f, 0, 0, 1, 0.055f, false),
        ["ng"] = new(260, 2000, 2600, 0.4f, 0, 0, 1, 0.06f, false),
        ["l"] = new(360, 1300, 2700, 0.65f, 0, 0, 1, 0.05f, false),
        ["r"] = new(420, 1250, 1600, 0.65f, 0, 0, 1, 0.05f, false),
        ["w"] = new(300, 700, 2200, 0.6f, 0, 0, 1, 0.05f, false),
        ["y"] = new(280, 2200, 2900, 0.6f, 0, 0, 1, 0.04f, false),
        ["s"] = new(400, 1600, 2600, 0, 0.55f, 6200, 2.5f, 0.09f, false),
        ["z"] = new(300, 1600, 2600, 0.25f, 0.35f, 5800, 2.5f, 0.07f, false),
        ["sh"] = new(400, 1800, 2600, 0, 0.5f, 3000, 1.8f, 0.09f, false),
        ["zh"] = new(300, 1800, 2600, 0.3f, 0.35f, 3000, 1.8f, 0.06f, false),
        ["f"] = new(400, 1400, 2600, 0, 0.22f, 5000, 0.7f, 0.08f, false),
        ["v"] = new(300, 1400, 2600, 0.35f, 0.15f, 5000, 0.7f, 0.05f, false),
        ["th"] = new(400, 1600, 2600, 0, 0.18f, 6000, 0.7f, 0.06f, false),
        ["h"] = new(600, 1300, 2500, 0, 0.3f, 1500, 0.5f, 0.05f, false),
        ["p"] = new(400, 1000, 2400, 0, 0.5f, 900, 1, 0.07f, false, true),
        ["t"] = new(400, 1700, 2600, 0, 0.55f, 4200, 1.5f, 0.07f, false, true),
        ["k"] = new(400, 1600, 2500, 0, 0.55f, 2100, 1.5f, 0.075f, false, true),
        ["b"] = new(300, 1000, 2400, 0.3f, 0.3f, 900, 1, 0.05f, false, true),
        ["d"] = new(300, 1700, 2600, 0.3f, 0.3f, 3800, 1.5f, 0.05f, false, true),
        ["g"] = new(300, 1600, 2500, 0.3f, 0.3f, 2000, 1.5f, 0.05f, false, true),
        ["ch"] = new(400, 1800, 2600, 0, 0.55f, 3200, 1.8f, 0.1f, false, true),
        ["j"] = new(300, 1800, 2600, 0.3f, 0.4f, 3000, 1.8f, 0.08f, false, true),
        ["_"] = new(500, 1500, 2500, 0, 0, 0, 1, 0.08f, false),
    };

    /// <summary>
    /// Speaks a phrase. <paramref name="pitch"/> is the base pitch in Hz, rising by <paramref name="lift"/>
    /// towards the stressed sounds and falling at the end; <paramref name="formantShift"/> above 1 makes a smaller creature.
    /// </summary>
    public static Buf Say(string phrase, float pitch = 160, float lift = 0.35f, float speed = 1f, float formantShift = 1.12f, int seed = 1)
    {
        // The noise comes from this seeded generator, so the same seed and arguments repeat the
        // same take.
        var rng = new Random(seed);
        int rate = Synth.FxRate;
        var tokens = phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var segs = new List<(Phone p, float dur, bool stress)>();
        // Stays -1 when the phrase has no vowel, and then no segment gets the final lengthening.
        int lastVowel = Array.FindLastIndex(tokens, t => Phones.TryGetValue(t.TrimEnd('!'), out var ph) && ph.Vowel);
        for (int i = 0; i < tokens.Length; i++)
        {
            bool stress = tokens[i].EndsWith('!');
            var p = Phones[tokens[i].TrimEnd('!')];
            // Stress and final position multiply: a closing "o!" at speed 1 lasts 0.12 * 1.6 *
            // 1.9, about 0.36 s.
            float dur = p.Dur * (stress ? 1.6f : 1f) * (i == lastVowel ? 1.9f : 1f) / speed;
            segs.Add((p, dur, stress));
        }
        // The extra 0.25 s leaves room for the last sound to die away; the progress calculation
        // below subtracts the same figure, so change both together.
        float total = segs.Sum(s => s.dur) + 0.25f;
        var b = new Buf(rate, total);

        var f1 = Biquad.BandPass(rate, 500, 5); var f2 = Biquad.BandPass(rate, 1500, 10); var f3 = Biquad.BandPass(rate, 2500, 14);
        var nf = Biquad.BandPass(rate, 3000, 2);
        float cF1 = segs[0].p.F1, cF2 = segs[0].p.F2, cF3 = segs[0].p.F3, cV = 0, cN = 0, cNHz = 3000, cPitch = pitch;
        double phase = 0;
        float lp = 0;
        int idx = 0; float segT = 0;
        // Per-sample step of a glide with a 12 ms time constant: about 63% of the gap to a target
        // closes in that time, whatever the rate.
        float smooth = 1 - MathF.Exp(-1f / (0.012f * rate));
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            // Subtracting the duration instead of zeroing segT carries the overshoot into the next
            // segment, so timing errors don't add up.
            while (idx < segs.Count && segT >= segs[idx].dur) { segT -= segs[idx].dur; idx++; }
            // Past the last segment the silent "_" takes over, pulling both levels to zero during
            // the tail.
            var (p, dur, stress) = idx < segs.Count ? segs[idx] : (Phones["_"], 1f, false);
            float u = idx < segs.Count ? segT / dur : 1;
            float tv = p.Voiced, tn = p.Noise;
            // A stop is silent for its first 55%, then bursts and fades linearly to zero. For "t"
            // the noise target is 0.55 * 1.6 = 0.88 at release and 0.44 halfway through the burst.
            if (p.Stop) { tv = u < 0.55f ? 0 : p.Voiced; tn = u < 0.55f ? 0 : p.Noise * (1 - (u - 0.55f) / 0.45f) * 1.6f; }
            float progress = Math.Min(1, t / (total - 0.25f));
            // With the defaults, a stressed sound aims for 216 Hz and others for 174 Hz. The cubed
            // progress keeps the closing fall late: about 3% at the midpoint, 25% at the end.
            float targetPitch = pitch * (1 + lift * (stress ? 1 : 0.25f)) * (1 - 0.25f * MathF.Pow(progress, 3));
            cPitch += (targetPitch - cPitch) * smooth * 0.5f;
            cF1 += (p.F1 * formantShift - cF1) * smooth; cF2 += (p.F2 * formantShift - cF2) * smooth; cF3 += (p.F3 * formantShift - cF3) * smooth;
            // Stops use fixed per-sample steps in place of the 12 ms glide. A sound without a
            // noise centre holds the previous one.
            cV += (tv - cV) * (p.Stop ? 0.02f : smooth); cN += (tn - cN) * (p.Stop ? 0.05f : smooth); cNHz += ((p.NoiseHz > 0 ? p.NoiseHz : cNHz) - cNHz) * smooth;
            // Filters are retuned only every 16th sample to save work. Sample 0 is included, so
            // the tunings given at creation are replaced before any sound passes through.
            if (i % 16 == 0)
            {
                f1.RetuneBandPass(rate, cF1, cF1 / 90); f2.RetuneBandPass(rate, cF2, cF2 / 110); f3.RetuneBandPass(rate, cF3, cF3 / 160);
                nf.RetuneBandPass(rate, cNHz, p.NoiseQ);
            }
            float f0 = cPitch * (1 + 0.012f * MathF.Sin(2 * MathF.PI * 5.2f * t));
            double dt = f0 / rate;
            // Accumulating phase keeps the wave continuous while the pitch moves; computing it
            // from t * f0 would make it jump.
            phase += dt;
            float src = Synth.Saw(phase, dt);
            lp += 0.35f * (src - lp);
            float breath = ((float)rng.NextDouble() * 2 - 1);
            float voiced = (lp + 0.05f * breath) * cV;
            float formants = f1.Run(voiced) * 1.0f + f2.Run(voiced) * 0.7f + f3.Run(voiced) * 0.35f;
            float hiss = nf.Run(breath) * cN;
            b.S[i] = formants * 3f + hiss * 1.6f;
            segT += 1f / rate;
        }
        return b.Fades(0.003f, 0.05f);
    }
}
