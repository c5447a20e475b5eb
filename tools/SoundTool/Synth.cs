/*
 * Renders short mono sounds as float arrays, from raw oscillators up to whole instruments. Each
 * instrument computes a new buffer sample by sample, or layers tones and noise, then shapes it
 * with in-place operations that return the same buffer so calls can be chained. Callers place the
 * results into longer buffers by time in seconds, so mixed buffers need the same sample rate.
 * Noise is drawn from the caller's generator one value at a time, so with a fixed seed the order
 * of calls decides the exact samples.
 */
namespace DinoHatchery.Tools.Sound;

/// <summary>A mono buffer of samples with the small kit of operations the clips are built from.</summary>
internal sealed class Buf
{
    /// <summary>
    /// The length is truncated to whole samples but kept to at least one, so the modulo by Len in
    /// MixWrapped cannot divide by zero.
    /// </summary>
    public Buf(int rate, float seconds) { Rate = rate; S = new float[Math.Max(1, (int)(rate * seconds))]; }
    public int Rate { get; }
    public float[] S { get; }
    public float Seconds => S.Length / (float)Rate;
    public int Len => S.Length;

    /// <summary>Adds another buffer starting at a time (in seconds), scaled.</summary>
    public Buf Mix(Buf other, float at = 0, float gain = 1)
    {
        // The offset counts samples at this buffer's rate; the other buffer is not resampled.
        // Parts falling before the start or past the end are dropped, and this buffer never grows.
        int o = (int)(at * Rate);
        for (int i = 0; i < other.Len && o + i < Len; i++)
            if (o + i >= 0) S[o + i] += other.S[i] * gain;
        return this;
    }

    /// <summary>Adds another buffer, wrapping past the end to the beginning (for seamless loops).</summary>
    public Buf MixWrapped(Buf other, float at, float gain = 1)
    {
        int o = (int)(at * Rate);
        // The doubled modulo keeps the index positive for negative offsets: with Len 100 and o + i
        // = -3, -3 % 100 is -3, plus 100 gives 97. A buffer longer than this one laps round and
        // adds onto itself.
        for (int i = 0; i < other.Len; i++) S[((o + i) % Len + Len) % Len] += other.S[i] * gain;
        return this;
    }

    public Buf Gain(float g) { for (int i = 0; i < Len; i++) S[i] *= g; return this; }

    /// <summary>Peak to the given level, with a gentle saturation above 0.8 so nothing clips harshly.</summary>
    public Buf Normalize(float peak = 0.89f)
    {
        // The small floor keeps a silent buffer from dividing by zero; it stays silent. All
        // samples get the same factor, so their balance is kept.
        float max = 1e-6f;
        foreach (var v in S) max = Math.Max(max, Math.Abs(v));
        for (int i = 0; i < Len; i++) S[i] = S[i] / max * peak;
        return this;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public Buf Fades(float inSec = 0.002f, float outSec = 0.01f)
    {
        // Both ramps are capped at the buffer length, and a ramp of zero samples is skipped. The
        // first and last samples are multiplied by 0 when their ramps exist.
        int a = Math.Min(Len, (int)(inSec * Rate)), b = Math.Min(Len, (int)(outSec * Rate));
        for (int i = 0; i < a; i++) S[i] *= i / (float)a;
        for (int i = 0; i < b; i++) S[Len - 1 - i] *= i / (float)b;
        return this;
    }

    /// <summary>
    /// Here y is a running average that moves a fraction of the way to each input, starting from
    /// silence.
    /// </summary>
    public Buf LowPass(float hz) { float a = OnePole(hz); float y = 0; for (int i = 0; i < Len; i++) { y += a * (S[i] - y); S[i] = y; } return this; }

    /// <summary>
    /// Subtracts the same running average that LowPass would output, leaving the fast changes. The
    /// average must be updated before S[i] is overwritten, since it reads the unfiltered sample.
    /// </summary>
    public Buf HighPass(float hz) { float a = OnePole(hz); float y = 0; for (int i = 0; i < Len; i++) { y += a * (S[i] - y); S[i] -= y; } return this; }

    public Buf BandPass(float hz, float q) { var f = Biquad.BandPass(Rate, hz, q); for (int i = 0; i < Len; i++) S[i] = f.Run(S[i]); return this; }

    /// <summary>A little room: a few feedback echoes, low-passed.</summary>
    public Buf Room(float mix = 0.25f, float size = 1f)
    {
        // The four unequal delays keep the echoes from falling on the same samples; at 44100 Hz
        // and size 1 the first is 1278 samples. The size must leave each delay at least one sample
        // long.
        int[] delays = [(int)(0.029f * Rate * size), (int)(0.037f * Rate * size), (int)(0.043f * Rate * size), (int)(0.051f * Rate * size)];
        var wet = new float[Len];
        foreach (var d in delays)
        {
            var line = new float[d];
            int p = 0; float lp = 0;
            for (int i = 0; i < Len; i++)
            {
                // The old value is read before the slot is overwritten, so each echo comes out d
                // samples after it went in. The feedback of 0.62 is below 1, so echoes die away,
                // and the smoothing makes each pass duller.
                float o = line[p];
                lp += 0.45f * (o - lp);
                line[p] = S[i] + lp * 0.62f;
                wet[i] += o / delays.Length;
                p = (p + 1) % d;
            }
        }
        // The wet sum is added only after all four lines have run, so each is fed the dry signal.
        // Echoes past the end are cut, so a ringing tail needs spare room in the buffer.
        for (int i = 0; i < Len; i++) S[i] += wet[i] * mix;
        return this;
    }

    /// <summary>An echo of the whole buffer, delayed and quieter.</summary>
    public Buf Echo(float delay, float feedback, int repeats = 3)
    {
        // Repeats are taken from a copy, otherwise they would echo each other. With feedback 0.5
        // the three repeats have gains 0.5, 0.25 and 0.125. The delay must not be negative.
        var src = (float[])S.Clone();
        float g = feedback;
        for (int r = 1; r <= repeats; r++, g *= feedback)
        {
            int o = (int)(delay * r * Rate);
            for (int i = 0; i + o < Len; i++) S[i + o] += src[i] * g;
        }
        return this;
    }

    /// <summary>
    /// Turns a cutoff into the step used by LowPass and HighPass: 2500 Hz at 22050 Hz gives 1 -
    /// e^-0.712, about 0.51. A higher cutoff moves the step towards 1, so the average follows
    /// faster.
    /// </summary>
    private float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
}

/// <summary>
/// A second-order filter that carries its own history. Being a mutable struct, a copy continues
/// with separate state, so run one variable through the whole signal.
/// </summary>
internal struct Biquad
{
    /// <summary>
    /// The b values weigh the current and two previous inputs, the a values the two previous
    /// outputs; x and y hold that history.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public static Biquad BandPass(int rate, float hz, float q)
    {
        // The clamp keeps the centre below half the sample rate, so the sine and alpha stay
        // positive for a positive q. Dividing by a0 lets Run omit that term, and the gain at the
        // centre is 1.
        float w = 2 * MathF.PI * Math.Clamp(hz, 20, rate * 0.45f) / rate, alpha = MathF.Sin(w) / (2 * q), a0 = 1 + alpha;
        return new Biquad { _b0 = alpha / a0, _b1 = 0, _b2 = -alpha / a0, _a1 = -2 * MathF.Cos(w) / a0, _a2 = (1 - alpha) / a0 };
    }

    public static Biquad LowPass(int rate, float hz, float q = 0.707f)
    {
        // Same clamp and scaling as the band-pass; these weights pass a constant signal with gain
        // 1.
        float w = 2 * MathF.PI * Math.Clamp(hz, 20, rate * 0.45f) / rate, alpha = MathF.Sin(w) / (2 * q), cos = MathF.Cos(w), a0 = 1 + alpha;
        return new Biquad { _b0 = (1 - cos) / 2 / a0, _b1 = (1 - cos) / a0, _b2 = (1 - cos) / 2 / a0, _a1 = -2 * cos / a0, _a2 = (1 - alpha) / a0 };
    }

    /// <summary>Moves the centre of a band-pass without resetting its state (for sweeps and formant glides).</summary>
    public void RetuneBandPass(int rate, float hz, float q)
    {
        // Only the coefficients are copied. Assigning the whole struct would zero the history and
        // could cause a click in mid-sound.
        var n = BandPass(rate, hz, q);
        _b0 = n._b0; _b1 = n._b1; _b2 = n._b2; _a1 = n._a1; _a2 = n._a2;
    }

    public void RetuneLowPass(int rate, float hz, float q = 0.707f)
    {
        var n = LowPass(rate, hz, q);
        _b0 = n._b0; _b1 = n._b1; _b2 = n._b2; _a1 = n._a1; _a2 = n._a2;
    }

    public float Run(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values must shift first; storing x or y earlier would lose the previous sample.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>Oscillators, envelopes and the instruments the clips and songs are played on.</summary>
internal static class Synth
{
    public const int FxRate = 44100;
    public const int MusicRate = 22050;

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 57 is 220 Hz. Fractions work, which Pad uses
    /// for detuning.
    /// </summary>
    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>
    /// Oscillator phases count cycles, not radians, and may grow past 1.
    /// </summary>
    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);
    public static float Tri(double phase) { double p = phase - Math.Floor(phase); return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); }
    /// <summary>
    /// Blep rounds off the jump at the wrap: just before it the raw value 1 is lowered by 1, just
    /// after it -1 is raised by 1, so both sides meet at 0.
    /// </summary>
    public static float Saw(double phase, double dt) { double p = phase - Math.Floor(phase); return (float)(2 * p - 1 - Blep(p, dt)); }
    public static float Square(double phase, double dt, double duty = 0.5)
    {
        double p = phase - Math.Floor(phase);
        // Shifts the phase so that q wraps to 0 exactly where p reaches duty, letting Blep smooth
        // the falling edge as it does the rising one.
        double q = p + (1 - duty); q -= Math.Floor(q);
        // the mean of an uneven pulse is taken out so narrow pulses carry no offset
        return (float)((p < duty ? 1 : -1) + Blep(p, dt) - Blep(q, dt) - (2 * duty - 1));
    }

    /// <summary>
    /// Correction for a jump at phase 0, nonzero only within one sample step dt on either side. It
    /// expects t in 0 to 1.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Tone handles Pulse25 in its default arm, so a new member without its own arm would also
    /// sound as a quarter pulse.
    /// </summary>
    public enum Wave { Sine, Tri, Saw, Square, Pulse25 }

    /// <summary>A tone whose pitch moves from f0 to f1 (exponentially), with an attack and an exponential decay.</summary>
    public static Buf Tone(int rate, float seconds, float f0, float f1, Wave wave, float attack = 0.005f, float decay = 0f,
        float vibratoHz = 0, float vibratoDepth = 0)
    {
        var b = new Buf(rate, seconds);
        double phase = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate, u = t / seconds;
            // Equal times give equal pitch ratios: 150 to 42 Hz passes about 79 Hz halfway, not
            // 96. Both frequencies must be above zero.
            float f = f0 * MathF.Pow(f1 / f0, u);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            double dt = f / rate;
            // Phase is accumulated because the frequency changes; computing it as f times t would
            // bend the pitch wrongly.
            phase += dt;
            float v = wave switch
            {
                Wave.Sine => Sine(phase),
                Wave.Tri => Tri(phase),
                Wave.Saw => Saw(phase, dt),
                Wave.Square => Square(phase, dt),
                _ => Square(phase, dt, 0.25),
            };
            float env = Math.Min(1f, t / Math.Max(1e-4f, attack));
            // A decay of 0 means none; otherwise the level falls to about 37% after decay seconds.
            if (decay > 0) env *= MathF.Exp(-t / decay);
            b.S[i] = v * env;
        }
        // The closing fade is at most a fifth of the tone, so a 0.05 s tone fades over 0.01 s.
        return b.Fades(0.001f, Math.Min(0.02f, seconds * 0.2f));
    }

    /// <summary>White noise with an attack and an exponential decay.</summary>
    public static Buf Noise(int rate, float seconds, Random rng, float attack = 0.001f, float decay = 0f)
    {
        var b = new Buf(rate, seconds);
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            float env = Math.Min(1f, t / Math.Max(1e-4f, attack));
            if (decay > 0) env *= MathF.Exp(-t / decay);
            b.S[i] = ((float)rng.NextDouble() * 2 - 1) * env;
        }
        return b.Fades(0.001f, Math.Min(0.02f, seconds * 0.2f));
    }

    /// <summary>Noise through a band-pass whose centre sweeps from f0 to f1.</summary>
    public static Buf SweptNoise(int rate, float seconds, Random rng, float f0, float f1, float q, float attack = 0.01f, float decay = 0f)
    {
        var b = Noise(rate, seconds, rng, attack, decay);
        var f = Biquad.BandPass(rate, f0, q);
        for (int i = 0; i < b.Len; i++)
        {
            // Retuning every 32 samples spares the trigonometry on each one, and the filter
            // history carries across the steps.
            if (i % 32 == 0) f.RetuneBandPass(rate, f0 * MathF.Pow(f1 / f0, i / (float)b.Len), q);
            b.S[i] = f.Run(b.S[i]);
        }
        return b;
    }

    // ---- instruments ------------------------------------------------------------------------

    /// <summary>A wooden bar: a sine with a quickly fading fourth partial.</summary>
    public static Buf Marimba(int rate, float note, float length = 0.6f)
    {
        float f = Midi(note);
        var b = new Buf(rate, length);
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            // Higher partials fade faster: after 0.1 s the three exponentials are about 0.55, 0.05
            // and 0.0001, leaving nearly a pure sine.
            b.S[i] = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 6f) + 0.35f * MathF.Sin(2 * MathF.PI * f * 3.9f * t) * MathF.Exp(-t * 30f)
                     + 0.2f * MathF.Sin(2 * MathF.PI * f * 10.6f * t) * MathF.Exp(-t * 90f);
        }
        return b.Fades(0.001f, 0.05f);
    }

    /// <summary>A small bell (two-operator FM).</summary>
    public static Buf Bell(int rate, float note, float length = 1.2f, float bright = 1f)
    {
        float f = Midi(note);
        var b = new Buf(rate, length);
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            // The modulation shrinks faster than the loudness, so the strike is rich in overtones
            // and the tail tends to a plain sine.
            float mod = bright * 2.2f * MathF.Exp(-t * 5f) * MathF.Sin(2 * MathF.PI * f * 3.5f * t);
            b.S[i] = MathF.Sin(2 * MathF.PI * f * t + mod) * MathF.Exp(-t * 3.2f);
        }
        return b.Fades(0.001f, 0.05f);
    }

    /// <summary>A plucked string (Karplus-Strong).</summary>
    public static Buf Pluck(int rate, float note, float length, Random rng, float damping = 0.996f, float bright = 0.5f)
    {
        float f = Midi(note);
        // The loop length sets the pitch and is a whole number of samples: note 69 at 22050 Hz
        // gives 50.
        int period = Math.Max(2, (int)(rate / f));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = (float)rng.NextDouble() * 2 - 1;
        var b = new Buf(rate, length);
        int p = 0; float prev = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float cur = line[p];
            float next = line[(p + 1) % period];
            float avg = (cur * (1 - bright) + next * bright);
            // Each pass writes back a damped average of neighbouring samples, so the initial noise
            // loses its highs and settles into a tone. The previous sample is kept in prev because
            // its slot has already been overwritten.
            line[p] = damping * (0.5f * (avg + prev));
            prev = cur;
            b.S[i] = cur;
            p = (p + 1) % period;
        }
        return b.Fades(0.001f, 0.04f);
    }

    /// <summary>A round bass: a triangle with a sine sub, gently decaying.</summary>
    public static Buf Bass(int rate, float note, float length)
    {
        float f = Midi(note);
        var b = new Buf(rate, length);
        double ph = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            ph += f / rate;
            // The sub runs at half the phase, an octave down. So ph must not be wrapped at 1,
            // which would make the sub jump half a cycle.
            b.S[i] = (0.7f * Tri(ph) + 0.5f * Sine(ph * 0.5)) * MathF.Exp(-t * 2.2f) * Math.Min(1, t / 0.005f);
        }
        return b.Fades(0.002f, 0.04f);
    }

    /// <summary>A breathy flute-like lead with a delayed vibrato.</summary>
    public static Buf Flute(int rate, float note, float length, Random rng)
    {
        float f = Midi(note);
        var b = new Buf(rate, length);
        double ph = 0;
        float breath = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            float vib = 1 + 0.006f * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Min(1, t / 0.25f);
            ph += f * vib / rate;
            // Smooths the white noise into a softer breath; it draws one random value per sample.
            breath += 0.1f * (((float)rng.NextDouble() * 2 - 1) - breath);
            float env = Math.Min(1, t / 0.04f) * Math.Min(1, (length - t) / 0.08f);
            b.S[i] = (Sine(ph) + 0.18f * Sine(ph * 2) + 0.06f * Sine(ph * 3) + 0.12f * breath) * env;
        }
        return b.Fades(0.004f, 0.03f);
    }

    /// <summary>A soft chord pad: detuned saws through a low-pass.</summary>
    public static Buf Pad(int rate, float[] notes, float length)
    {
        var b = new Buf(rate, length);
        foreach (var n in notes)
            foreach (var detune in new[] { -0.08f, 0.08f })
            {
                float f = Midi(n + detune);
                // The start phase differs between notes, while the two detuned saws of one note
                // start together and drift apart.
                double ph = n * 0.37;
                for (int i = 0; i < b.Len; i++) { ph += f / rate; b.S[i] += Saw(ph, f / rate) * 0.15f; }
            }
        var lp = Biquad.LowPass(rate, 1400, 0.6f);
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)rate;
            // The 0.3 s ramps let chords crossfade: MusicMain makes each pad 0.3 s longer than its
            // bar, so one falls while the next rises.
            float env = Math.Min(1, t / 0.3f) * Math.Min(1, (length - t) / 0.3f);
            b.S[i] = lp.Run(b.S[i]) * env;
        }
        return b;
    }

    public static Buf Kick(int rate, float gain = 1)
    {
        var b = Tone(rate, 0.35f, 150, 42, Wave.Sine, 0.001f, 0.12f);
        // A fresh generator with a fixed seed gives the same click each time and leaves callers'
        // random sequences untouched.
        var click = Noise(rate, 0.01f, new Random(1), 0.0005f, 0.003f);
        return b.Mix(click, 0, 0.3f).Gain(gain);
    }

    public static Buf Snare(int rate, Random rng, float gain = 1)
    {
        // The noise is filtered before the body is mixed in, so the 220 Hz tone keeps its lows.
        // The noise is also the longer buffer, so the body is not cut.
        var n = Noise(rate, 0.22f, rng, 0.001f, 0.06f).HighPass(1200);
        var body = Tone(rate, 0.12f, 220, 170, Wave.Tri, 0.001f, 0.04f);
        return n.Mix(body, 0, 0.6f).Gain(gain);
    }

    public static Buf Hat(int rate, Random rng, float gain = 1, float decay = 0.02f) =>
        Noise(rate, 0.08f, rng, 0.0005f, decay).HighPass(6000).Gain(gain);

    /// <summary>
    /// The 0.02 s attack swells in, unlike the near-instant start of Hat.
    /// </summary>
    public static Buf Shaker(int rate, Random rng, float gain = 1) =>
        Noise(rate, 0.09f, rng, 0.02f, 0.03f).BandPass(5000, 1.2f).Gain(gain);

    /// <summary>A hand drum: a sine that drops in pitch with a slap of noise.</summary>
    public static Buf Bongo(int rate, float hz, Random rng, float gain = 1)
    {
        // The pitch starts half as high again and lands on hz at the end: 180 begins at 270.
        var b = Tone(rate, 0.25f, hz * 1.5f, hz, Wave.Sine, 0.001f, 0.07f);
        return b.Mix(Noise(rate, 0.02f, rng, 0.0005f, 0.005f).BandPass(2500, 1), 0, 0.25f).Gain(gain);
    }
}
