/*
 * Builds the game's short sounds in code from tones, noise, bells, marimba notes and a synthetic
 * voice. All lists a resource name with a function for each clip, and no sound is made until the
 * caller runs that function. A typical maker starts a Buf, mixes layers into it at a start time in
 * seconds and with a gain, then adds Room and finishes with Normalize, so the gains only weigh the
 * layers against each other. The makers share no changing state and may run in any order. The
 * random generators created here have fixed seeds, so a clip's noise repeats from run to run.
 */
using static DinoHatchery.Tools.Sound.Synth;

namespace DinoHatchery.Tools.Sound;

/// <summary>Every short clip of the game, by its resource name under "sounds".</summary>
internal static class Clips
{
    /// <summary>
    /// The one sample rate used throughout the class. The loops that fill b.S by hand divide by it
    /// to turn a sample index into seconds.
    /// </summary>
    private const int R = FxRate;

    /// <summary>
    /// An iterator: each pair is produced as the caller asks for it. The names are lookup keys,
    /// including those with spaces and brackets, so a change of spelling breaks the match with
    /// whatever loads them.
    /// </summary>
    public static IEnumerable<(string name, Func<Buf> make)> All()
    {
        // play field
        yield return ("EggLands", EggLands);
        yield return ("BreakEgg", BreakEgg);
        yield return ("explode", Explode);
        // Makers that take arguments are wrapped in a lambda, which lets one routine serve several
        // names.
        yield return ("explosion", () => Boom(1.4f, 1f, 3));
        yield return ("kaboom", Kaboom);
        yield return ("blastit", BlastIt);
        yield return ("charge", Charge);
        yield return ("fireinthehole", FireInTheHole);
        yield return ("PopBonus", PopBonus);
        yield return ("rubbershot", RubberShot);
        yield return ("Thunderbolt", Thunderbolt);
        yield return ("ScoreMultiplier", ScoreMultiplier);
        yield return ("speedup", SpeedUp);
        yield return ("WhirleyHit", WhirleyHit);
        yield return ("whirleysiren", Siren);
        yield return ("warning", Warning);
        yield return ("alert", Alert);
        yield return ("Aooga", Aooga);
        yield return ("ticktock", TickTock);
        yield return ("tiktokNew", () => Tick(1400, 0.12f));
        yield return ("footfall", () => Thud(0.5f, 60, 0.9f, false));
        // Of the three plain thuds only this one asks for the long low rumble.
        yield return ("footfallrumble", () => Thud(1.4f, 48, 1f, true));
        yield return ("footlands", () => Thud(0.35f, 80, 0.7f, false));
        yield return ("Footstep", Footstep);
        yield return ("grind", Grind);
        yield return ("fossil", Fossil);
        yield return ("Roar", Roar);
        yield return ("mama1", () => Voice.Say("m a! m a", 330, 0.3f, 1.1f, 1.35f, 11).Room(0.2f).Normalize(0.85f));
        yield return ("mama2", () => Voice.Say("m a m a!", 360, 0.35f, 1.2f, 1.4f, 12).Room(0.2f).Normalize(0.85f));
        yield return ("Inchypop", Inchypop);
        yield return ("Chime", Chime);
        yield return ("Reward", Reward);
        yield return ("click", Click);
        // the announcer
        yield return ("Xcombo", () => Announce("k o! m b o", 0, 150));
        // The second argument is the level, running from 0 to 6 in the order of the caption sheet.
        // Announce adds 6 per level to the pitch given here, so the voice still climbs although
        // these numbers fall: 150, 161, 162, 168, 169, 175 and 176.
        yield return ("Xsupercombo", () => Announce("s u! p er k o! m b o", 1, 155));
        yield return ("Xcambriancombo", () => Announce("k ae! m b r i a n k o! m b o", 2, 150));
        yield return ("Xtriassiccombo", () => Announce("t r ai a! s i k k o! m b o", 3, 150));
        yield return ("Xjurassiccombo", () => Announce("j u r ae! s i k k o! m b o", 4, 145));
        yield return ("Xcretaceouscombo", () => Announce("k r e t ei! sh uh s k o! m b o", 5, 145));
        yield return ("Xdynamitecombo", () => Announce("d ai! n uh m ai t k o! m b o", 6, 140));
        yield return ("Xgameover", GameOverVoice);
        yield return ("XTimesRunningOut", () => Voice.Say("t ai! m z r uh! n i ng au! t", 170, 0.4f, 1.15f, 1.12f, 21).Room(0.25f).Normalize(0.88f));
        yield return ("Xwelcometotembrolo", Welcome);
        yield return ("Xwhirleyscoming1", () => Voice.Say("w er! l i z k uh! m i ng", 175, 0.45f, 1.1f, 1.15f, 22).Room(0.25f).Normalize(0.88f));
        yield return ("Xwhirleyscoming2", () => Voice.Say("h i r th e w er! l i z k uh! m", 190, 0.5f, 1.15f, 1.2f, 23).Room(0.25f).Normalize(0.88f));
        // screens and the pet puzzle
        yield return ("Award1", Award);
        yield return ("Beep1", () => Tone(R, 0.18f, 1320, 1320, Wave.Square, 0.002f, 0.06f).LowPass(5000).Gain(0.6f));
        yield return ("SFX_Success", Success);
        yield return ("sound 80 (btPress)", ButtonPress);
        yield return ("sound 82 (clearTile)", ClearTile);
        yield return ("sound 83 (selectTile)", SelectTile);
        yield return ("end_newbestScore", NewBest);
        // The copy k is needed because the lambda may run after the loop has moved on. If it
        // captured i, a caller that gathers the list first would get the final value, 10, for all
        // ten sounds.
        for (int i = 0; i < 10; i++) { int k = i; yield return ($"die{k}", () => Die(k)); }
        // The count of 3 matches the three runs in LevelClear; a fourth index would throw there.
        for (int i = 0; i < 3; i++) { int k = i; yield return ($"levelClear{k}", () => LevelClear(k)); }
        for (int i = 0; i < 6; i++) { int k = i; yield return ($"end{k}", () => EndJingle(k)); }
    }

    // ---- play field -----------------------------------------------------------------------------

    /// <summary>A soft, woody "tock" as an egg settles into the grid.</summary>
    private static Buf EggLands()
    {
        // The falling tone is the base buffer, and the higher knock and the click of noise are
        // laid on its very start, so the three are heard as one hit.
        var b = Tone(R, 0.16f, 520, 300, Wave.Sine, 0.001f, 0.04f);
        b.Mix(Tone(R, 0.08f, 1500, 900, Wave.Tri, 0.001f, 0.015f), 0, 0.3f);
        b.Mix(Noise(R, 0.03f, new Random(2), 0.0005f, 0.006f).BandPass(2500, 1.2f), 0, 0.4f);
        return b.Normalize(0.7f);
    }

    /// <summary>Eggshell cracking: a burst of tiny clicks and a wet pop.</summary>
    private static Buf BreakEgg()
    {
        var rng = new Random(3);
        var b = new Buf(R, 0.35f);
        for (int i = 0; i < 14; i++)
        {
            // Scatters 14 clicks over the first 0.09 s, each with its own band between 2500 and
            // 6000 and its own gain between 0.6 and 1. Place, noise, band and gain all draw from
            // the same generator, so adding or moving a draw changes everything after it.
            float at = (float)(rng.NextDouble() * 0.09);
            b.Mix(Noise(R, 0.012f, rng, 0.0003f, 0.003f).BandPass(2500 + (float)rng.NextDouble() * 3500, 2), at, 0.6f + (float)rng.NextDouble() * 0.4f);
        }
        b.Mix(Tone(R, 0.12f, 700, 260, Wave.Sine, 0.002f, 0.04f), 0.05f, 0.7f);
        return b.Normalize(0.8f);
    }

    /// <summary>A group of eggs bursting: bubbly pops rising in pitch and a sparkle.</summary>
    private static Buf Explode()
    {
        var rng = new Random(4);
        var b = new Buf(R, 0.6f);
        for (int i = 0; i < 6; i++)
        {
            // Each pop ends 18% higher than the one before, from 380 up to about 869 for the
            // sixth, and slides down to that pitch from 1.8 times as high. The pops start 0.035 s
            // apart.
            float f = 380 * MathF.Pow(1.18f, i);
            b.Mix(Tone(R, 0.1f, f * 1.8f, f, Wave.Sine, 0.001f, 0.03f), i * 0.035f, 0.8f);
            b.Mix(Noise(R, 0.015f, rng, 0.0003f, 0.004f).BandPass(3000, 1.5f), i * 0.035f, 0.3f);
        }
        // The bells begin at 0.18 s, right after the last pop starts at 0.175 s, and climb three
        // semitones at a time from 88 to 100.
        for (int i = 0; i < 5; i++) b.Mix(Bell(R, 88 + i * 3, 0.35f, 0.4f), 0.18f + i * 0.03f, 0.18f);
        return b.Room(0.2f).Normalize(0.82f);
    }

    /// <summary>
    /// length stretches the noise, the low tone and the spread of the crackle; weight sets how
    /// heavy it sounds. Weight 1 gives a filter limit of 1200 and a bass gain of 1.6, weight 0.7
    /// gives 930 and 1.12. The crackle falls between 0.1 s and 0.1 s plus half the length, which is
    /// 0.8 s for a length of 1.4.
    /// </summary>
    private static Buf Boom(float length, float weight, int seed)
    {
        var rng = new Random(seed);
        var b = Noise(R, length, rng, 0.002f, length * 0.22f).LowPass(900 * weight + 300);
        b.Mix(Tone(R, length * 0.7f, 110, 34, Wave.Sine, 0.002f, length * 0.2f), 0, 1.6f * weight);
        b.Mix(Noise(R, 0.05f, rng, 0.0005f, 0.012f).HighPass(1500), 0, 0.6f);
        // crackle in the tail
        for (int i = 0; i < 16; i++)
            b.Mix(Noise(R, 0.01f, rng, 0.0003f, 0.003f).BandPass(1800, 2), 0.1f + (float)rng.NextDouble() * length * 0.5f, 0.25f);
        return b.Room(0.2f, 1.6f).Normalize(0.9f);
    }

    private static Buf Kaboom()
    {
        var v = Voice.Say("k uh b u! m", 150, 0.5f, 0.9f, 1.05f, 31);
        // The blast comes in at 0.35 s, under the word, and its 1.2 s end at 1.55 s, inside the
        // 1.7 s buffer. Boom returns a normalised sound, so 0.8 sets its level against the voice.
        return new Buf(R, 1.7f).Mix(v, 0, 0.9f).Mix(Boom(1.2f, 1f, 32), 0.35f, 0.8f).Normalize(0.9f);
    }

    private static Buf BlastIt()
    {
        var v = Voice.Say("b l ae! s t i t", 165, 0.4f, 1f, 1.08f, 33);
        // A shorter and lighter blast than the one in Kaboom: it starts at 0.4 s and lasts 0.8 s,
        // which fits in 1.3 s.
        return new Buf(R, 1.3f).Mix(v, 0, 0.9f).Mix(Boom(0.8f, 0.7f, 34), 0.4f, 0.6f).Normalize(0.9f);
    }

    /// <summary>A bugle call "ta-ta-ta-taaa" over the shout.</summary>
    private static Buf Charge()
    {
        var b = new Buf(R, 1.6f);
        // The three arrays are read with one index and must stay equally long. The fourth note is
        // held for 0.18 s and ends at 0.54 s, just before the fifth at 0.56 s, which gives the
        // call its rhythm.
        float[] notes = [67, 72, 76, 79, 76, 79];
        float[] at = [0, 0.12f, 0.24f, 0.36f, 0.56f, 0.68f];
        float[] len = [0.1f, 0.1f, 0.1f, 0.18f, 0.1f, 0.6f];
        for (int i = 0; i < notes.Length; i++)
            b.Mix(Tone(R, len[i], Midi(notes[i]), Midi(notes[i]), Wave.Pulse25, 0.01f, 0, 6, 0.01f).LowPass(3500), at[i], 0.35f);
        // The shout enters at 0.7 s, just after the last note starts at 0.68 s, so that held note
        // carries on beneath it.
        b.Mix(Voice.Say("ch a! r j", 170, 0.5f, 0.9f, 1.1f, 35), 0.7f, 1f);
        return b.Room(0.25f).Normalize(0.88f);
    }

    private static Buf FireInTheHole()
    {
        var b = new Buf(R, 2.0f);
        b.Mix(Voice.Say("f ai! er i n th uh h o! l", 160, 0.45f, 1.05f, 1.08f, 36), 0, 1f);
        // A quiet falling whistle from 1.0 s to 1.7 s, mixed at a quarter of the voice's gain so
        // that it does not cover the words.
        b.Mix(Tone(R, 0.7f, 2200, 500, Wave.Sine, 0.05f, 0), 1.0f, 0.25f);
        return b.Room(0.2f).Normalize(0.88f);
    }

    /// <summary>A bright pop and a rising sparkle for a bonus egg.</summary>
    private static Buf PopBonus()
    {
        var b = Tone(R, 0.12f, 500, 1400, Wave.Sine, 0.001f, 0.04f);
        float[] notes = [84, 88, 91, 96];
        // The first pass moves the 0.12 s pop into a 0.6 s buffer to make room for the bells;
        // later passes copy what is there and add one more. The last bell starts at 0.2 s and
        // lasts 0.4 s, so it ends exactly with the buffer.
        for (int i = 0; i < notes.Length; i++) b = new Buf(R, 0.6f).Mix(b).Mix(Bell(R, notes[i], 0.4f, 0.6f), 0.05f + i * 0.05f, 0.35f);
        return b.Room(0.2f).Normalize(0.8f);
    }

    /// <summary>The slingshot's rubber: a springy "thwip" and a short whoosh.</summary>
    private static Buf RubberShot()
    {
        var b = Tone(R, 0.22f, 180, 620, Wave.Tri, 0.001f, 0.07f, 28, 0.08f);
        // The noise sweeps upward like the tone beneath it, so the two are heard as one movement.
        b.Mix(SweptNoise(R, 0.25f, new Random(5), 800, 4000, 1.5f, 0.02f, 0.08f), 0.01f, 0.7f);
        return b.Normalize(0.78f);
    }

    private static Buf Thunderbolt()
    {
        var rng = new Random(6);
        var b = new Buf(R, 2.0f);
        // The sharp crack and the five smaller ones after it lose their low end, which leaves that
        // range to the rumble below.
        var crack = Noise(R, 0.25f, rng, 0.0005f, 0.05f).HighPass(800);
        b.Mix(crack, 0, 1.2f);
        for (int i = 0; i < 5; i++) b.Mix(Noise(R, 0.03f, rng, 0.0005f, 0.01f).HighPass(1500), 0.04f + i * 0.04f, 0.5f);
        // The rumble keeps only what lies below about 220 Hz. That is a small part of the noise,
        // hence the large gain of 2.2.
        b.Mix(Noise(R, 1.8f, rng, 0.05f, 0.5f).LowPass(220), 0.05f, 2.2f);
        b.Mix(Tone(R, 0.4f, 1800, 300, Wave.Saw, 0.001f, 0.1f).LowPass(4000), 0, 0.25f);
        return b.Room(0.3f, 1.8f).Normalize(0.9f);
    }

    private static Buf ScoreMultiplier()
    {
        var b = new Buf(R, 1.0f);
        // The notes are 0.055 s apart, and the bell at 0.33 s falls where a seventh note would, so
        // it closes the run in time.
        float[] notes = [72, 76, 79, 84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
            b.Mix(Tone(R, 0.16f, Midi(notes[i]), Midi(notes[i]), Wave.Square, 0.003f, 0.06f).LowPass(4000), i * 0.055f, 0.3f);
        b.Mix(Bell(R, 96, 0.7f), 0.33f, 0.35f);
        return b.Room(0.3f).Normalize(0.8f);
    }

    private static Buf SpeedUp()
    {
        var b = Tone(R, 0.7f, 200, 1600, Wave.Saw, 0.02f, 0).LowPass(3000);
        b.Mix(SweptNoise(R, 0.7f, new Random(7), 500, 6000, 2, 0.05f), 0, 0.6f);
        // Fades comes after the mix, so the tone and the noise die away together.
        return b.Fades(0.01f, 0.15f).Normalize(0.7f);
    }

    /// <summary>A bonk on the bird and its squawk as it shoots off.</summary>
    private static Buf WhirleyHit()
    {
        var b = new Buf(R, 0.8f);
        b.Mix(Tone(R, 0.2f, 900, 260, Wave.Sine, 0.001f, 0.06f), 0, 1);
        b.Mix(Noise(R, 0.02f, new Random(8), 0.0003f, 0.004f).BandPass(2000, 1), 0, 0.5f);
        // The squawk waits until 0.12 s so that the bonk is heard first. The band filter narrows
        // the raw saw wave towards a voice-like sound.
        b.Mix(Tone(R, 0.35f, 1400, 700, Wave.Saw, 0.01f, 0.12f, 30, 0.06f).BandPass(1800, 1.2f), 0.12f, 1.2f);
        return b.Normalize(0.85f);
    }

    /// <summary>A siren sweeping up and down twice.</summary>
    private static Buf Siren()
    {
        var b = new Buf(R, 1.6f);
        double ph = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)R;
            float f = 700 + 500 * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / 0.8f));
            // The phase, counted in cycles, is summed from sample to sample because the pitch
            // keeps changing; working it out as f * t would bend the pitch wrongly. f goes from
            // 700 at t = 0 to 1200 at 0.4 s and back by 0.8 s, so 1.6 s hold two sweeps.
            ph += f / R;
            // The last factor rises from 0 to 1 over 0.05 s, so the sound does not start with a
            // click.
            b.S[i] = (Saw(ph, f / R) * 0.6f + Sine(ph) * 0.6f) * Math.Min(1, t / 0.05f);
        }
        return b.LowPass(3500).Fades(0.01f, 0.15f).Room(0.15f).Normalize(0.7f);
    }

    private static Buf Warning()
    {
        var b = new Buf(R, 0.75f);
        // Two beeps, each a mix of 880 and 660, start at 0 and 0.35 s. They last 0.25 s, which
        // leaves a gap of 0.1 s between them.
        for (int i = 0; i < 2; i++)
            b.Mix(Tone(R, 0.25f, 880, 880, Wave.Square, 0.005f, 0).LowPass(3000).Mix(Tone(R, 0.25f, 660, 660, Wave.Square, 0.005f, 0).LowPass(3000), 0, 0.7f), i * 0.35f, 0.6f);
        return b.Normalize(0.7f);
    }

    private static Buf Alert()
    {
        var b = new Buf(R, 0.5f);
        b.Mix(Tone(R, 0.15f, 1046, 1046, Wave.Tri, 0.003f, 0.08f), 0, 1);
        // The second note, a fifth above the first, starts 0.01 s before the first one ends, so
        // there is no hole between them.
        b.Mix(Tone(R, 0.25f, 1568, 1568, Wave.Tri, 0.003f, 0.1f), 0.14f, 1);
        return b.Normalize(0.7f);
    }

    /// <summary>The old car horn: a reedy tone bending up, "a-OOO-ga".</summary>
    private static Buf Aooga()
    {
        var b = new Buf(R, 1.0f);
        double ph = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)R;
            // The pitch climbs from 220 to 380 in 0.4 s, holds until 0.55 s, then sinks to 260 at
            // the end. Both branches give 380 at 0.55 s, so there is no jump.
            float f = t < 0.55f ? 220 + 160 * MathF.Min(1, t / 0.4f) : 380 - 120 * (t - 0.55f) / 0.45f;
            ph += f / R;
            // The middle factor halves the level from 0.5 s to 0.58 s, which sets the last
            // syllable apart. The outer two fade the sound in over 0.03 s and out over the last
            // 0.1 s.
            float env = Math.Min(1, t / 0.03f) * (t < 0.5f ? 1 : t < 0.58f ? 0.5f : 1) * Math.Min(1, (1.0f - t) / 0.1f);
            b.S[i] = Square(ph, f / R, 0.3) * env;
        }
        return b.BandPass(900, 0.8f).Room(0.2f).Normalize(0.8f);
    }

    /// <summary>
    /// The click of noise is centred on twice the tone's pitch, so it stays in keeping with
    /// whichever hz is asked for.
    /// </summary>
    private static Buf Tick(float hz, float length)
    {
        var b = Tone(R, length, hz, hz * 0.9f, Wave.Sine, 0.0005f, 0.015f);
        b.Mix(Noise(R, 0.01f, new Random(9), 0.0002f, 0.002f).BandPass(hz * 2, 2), 0, 0.5f);
        return b.Normalize(0.7f);
    }

    /// <summary>
    /// The lower tick starts at 0.3 s, half of the clip's 0.6 s, so the beat stays even when the
    /// clip is repeated.
    /// </summary>
    private static Buf TickTock() => new Buf(R, 0.6f).Mix(Tick(1500, 0.12f), 0).Mix(Tick(1000, 0.12f), 0.3f).Normalize(0.7f);

    /// <summary>
    /// The tone drops from 2.2 times hz to hz, for example from 132 to 60. The seed comes from hz,
    /// so thuds of different pitch get different noise. gain acts through the final Normalize,
    /// where 0.7 gives 0.63; as a mix gain it would be levelled out.
    /// </summary>
    private static Buf Thud(float length, float hz, float gain, bool rumble)
    {
        var rng = new Random((int)hz);
        var b = Tone(R, length, hz * 2.2f, hz, Wave.Sine, 0.002f, length * 0.25f);
        b.Mix(Noise(R, 0.08f, rng, 0.001f, 0.02f).LowPass(1200), 0, 0.7f);
        if (rumble) b.Mix(Noise(R, length, rng, 0.05f, length * 0.4f).LowPass(160), 0.02f, 2.5f);
        return b.Room(0.15f, 1.5f).Normalize(0.9f * gain);
    }

    /// <summary>A big stomp with some gravel bouncing after it.</summary>
    private static Buf Footstep()
    {
        var rng = new Random(10);
        // Thud returns a finished sound with its room. The gravel is added dry on top between 0.12
        // s and 0.52 s, so the level has to be set once more at the end.
        var b = Thud(0.7f, 55, 1, true);
        for (int i = 0; i < 10; i++)
            b.Mix(Noise(R, 0.02f, rng, 0.0005f, 0.006f).BandPass(1500 + (float)rng.NextDouble() * 2500, 2), 0.12f + (float)rng.NextDouble() * 0.4f, 0.2f);
        return b.Normalize(0.9f);
    }

    /// <summary>Stone sliding on stone.</summary>
    private static Buf Grind()
    {
        var rng = new Random(11);
        var b = Noise(R, 1.1f, rng, 0.08f, 0).BandPass(420, 0.9f);
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)R;
            // Two sines of 23 and 3.1 beats a second multiply into an uneven flutter. The factor
            // stays between 0.2 and 1, so the scraping weakens but does not stop.
            b.S[i] *= 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 23 * t) * MathF.Sin(2 * MathF.PI * 3.1f * t);
        }
        // Mixed in after the loop, so this low layer stays steady under the flutter.
        b.Mix(Noise(R, 1.1f, rng, 0.08f, 0).LowPass(120), 0, 1.2f);
        return b.Fades(0.05f, 0.25f).Normalize(0.75f);
    }

    /// <summary>A fossil piece: a bone clack and a shimmer.</summary>
    private static Buf Fossil()
    {
        var b = new Buf(R, 1.2f);
        // Two clacks 0.07 s apart, the second lower and softer. The bells wait until 0.15 s, after
        // both have sounded.
        b.Mix(Tone(R, 0.08f, 1200, 800, Wave.Tri, 0.0005f, 0.02f), 0, 0.6f);
        b.Mix(Tone(R, 0.08f, 1000, 700, Wave.Tri, 0.0005f, 0.02f), 0.07f, 0.5f);
        float[] notes = [79, 83, 86, 90, 95];
        for (int i = 0; i < notes.Length; i++) b.Mix(Bell(R, notes[i], 0.8f, 0.8f), 0.15f + i * 0.06f, 0.25f);
        return b.Room(0.35f).Normalize(0.8f);
    }

    /// <summary>A dinosaur roar: a growling low voice with a rough edge.</summary>
    private static Buf Roar()
    {
        var rng = new Random(12);
        var b = new Buf(R, 1.4f);
        double ph = 0;
        for (int i = 0; i < b.Len; i++)
        {
            float t = i / (float)R;
            // The pitch swells from 95 to 135 at 0.6 s and is back at 95 from 1.2 s on, where Min
            // holds it. A quick wobble of 8 either way, 31 times a second, adds roughness.
            float f = 95 + 40 * MathF.Sin(MathF.PI * Math.Min(1, t / 1.2f)) + 8 * MathF.Sin(2 * MathF.PI * 31 * t);
            ph += f / R;
            float growl = 1 + 0.5f * MathF.Sin(2 * MathF.PI * 37 * t);
            float env = Math.Min(1, t / 0.12f) * Math.Min(1, (1.4f - t) / 0.4f);
            // growl swings between 0.5 and 1.5 and acts on the saw wave only; the breath noise
            // passes evenly, and env shapes both.
            b.S[i] = (Saw(ph, f / R) * growl + 0.4f * ((float)rng.NextDouble() * 2 - 1)) * env;
        }
        // The raw roar is copied into a new buffer before each filter, so both bands are cut from
        // the same unfiltered sound and then added up.
        var ah = new Buf(R, 1.4f).Mix(b).BandPass(700, 1.5f);
        var lo = new Buf(R, 1.4f).Mix(b).BandPass(250, 1.2f);
        return ah.Mix(lo, 0, 1.2f).Room(0.3f, 1.8f).Normalize(0.9f);
    }

    /// <summary>A cheeky little pop for the side bar's companion.</summary>
    private static Buf Inchypop()
    {
        var b = Tone(R, 0.12f, 300, 1200, Wave.Sine, 0.001f, 0.05f);
        // The first pop is only 0.12 s long, so it is moved into a longer buffer that has room for
        // the second one, which runs from 0.1 s to 0.25 s.
        b = new Buf(R, 0.4f).Mix(b).Mix(Tone(R, 0.15f, 1200, 1800, Wave.Tri, 0.002f, 0.05f), 0.1f, 0.5f);
        return b.Normalize(0.75f);
    }

    private static Buf Chime()
    {
        var b = new Buf(R, 1.6f);
        float[] notes = [88, 84, 79, 76];
        // The notes fall and ring over each other. The last starts at 0.36 s and rings for 1.2 s,
        // which ends just inside the 1.6 s buffer.
        for (int i = 0; i < notes.Length; i++) b.Mix(Bell(R, notes[i], 1.2f), i * 0.12f, 0.4f);
        return b.Room(0.35f).Normalize(0.75f);
    }

    private static Buf Reward()
    {
        var b = new Buf(R, 1.4f);
        float[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) b.Mix(Marimba(R, notes[i], 0.5f), i * 0.08f, 0.6f);
        // The bells at 0.32 s and 0.4 s keep the marimba's step of 0.08 s, so they sound like its
        // fifth and sixth notes.
        b.Mix(Bell(R, 91, 1f), 0.32f, 0.4f).Mix(Bell(R, 96, 1f), 0.4f, 0.3f);
        return b.Room(0.3f).Normalize(0.82f);
    }

    private static Buf Click()
    {
        var b = Tone(R, 0.05f, 2200, 1600, Wave.Sine, 0.0003f, 0.008f);
        b.Mix(Noise(R, 0.006f, new Random(13), 0.0002f, 0.0015f).BandPass(4000, 1), 0, 0.5f);
        return b.Normalize(0.6f);
    }

    // ---- the announcer ------------------------------------------------------------------------

    /// <summary>A combo call: a rising chord sting under the voice, brighter for bigger combos.</summary>
    private static Buf Announce(string phrase, int level, float pitch)
    {
        // The voice is made first because its length sets the size of the buffer. level raises the
        // pitch and also changes the seed, so the calls differ in more than their words.
        var voice = Voice.Say(phrase, pitch + level * 6, 0.45f, 1.05f, 1.1f, 40 + level);
        var b = new Buf(R, voice.Seconds + 0.5f);
        float root = 60 + level;
        // A major chord with the octave on top, moved up a semitone per level: level 3 gives 63,
        // 67, 70 and 75. The notes enter 0.04 s apart.
        float[] chord = [root, root + 4, root + 7, root + 12];
        for (int i = 0; i < chord.Length; i++)
            b.Mix(Tone(R, 0.5f, Midi(chord[i]), Midi(chord[i]), Wave.Square, 0.005f, 0.25f).LowPass(2500), i * 0.04f, 0.12f);
        // The voice starts 0.12 s in, together with the top note of the chord. That leaves 0.38 s
        // of the extra half second as a tail.
        b.Mix(voice, 0.12f, 1f);
        return b.Room(0.25f).Normalize(0.9f);
    }

    private static Buf GameOverVoice()
    {
        var v = Voice.Say("g ei! m o! v er", 130, 0.2f, 0.85f, 1.05f, 50);
        var b = new Buf(R, v.Seconds + 0.8f).Mix(v, 0, 1);
        // Four notes sink by semitones below the voice. The tests for i == 3 hold the last one for
        // 0.7 s and give it another final Tone argument than the others.
        float[] notes = [67, 66, 65, 64];
        for (int i = 0; i < notes.Length; i++)
            b.Mix(Tone(R, i == 3 ? 0.7f : 0.22f, Midi(notes[i]), Midi(notes[i]), Wave.Tri, 0.01f, 0, 5, i == 3 ? 0.01f : 0), 0.2f + i * 0.22f, 0.25f);
        return b.Room(0.3f).Normalize(0.85f);
    }

    private static Buf Welcome()
    {
        var v = Voice.Say("w e! l k uh m t u t e! m b r o l o!", 140, 0.4f, 1f, 1.08f, 51);
        var b = new Buf(R, v.Seconds + 0.6f);
        float[] notes = [60, 64, 67, 72];
        for (int i = 0; i < notes.Length; i++) b.Mix(Marimba(R, notes[i], 0.6f), i * 0.09f, 0.35f);
        // The greeting waits until 0.3 s, just after the last marimba note starts at 0.27 s, so
        // the run leads into it.
        b.Mix(v, 0.3f, 1f);
        return b.Room(0.3f).Normalize(0.88f);
    }

    // ---- screens and the pet puzzle --------------------------------------------------------------

    private static Buf Award()
    {
        var b = new Buf(R, 1.3f);
        float[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++)
            b.Mix(Tone(R, 0.15f, Midi(notes[i]), Midi(notes[i]), Wave.Pulse25, 0.005f, 0.08f).LowPass(4000), i * 0.1f, 0.4f);
        // The held note starts at 0.3 s, where a fourth short note would. The bell on the next
        // line joins it an octave higher.
        b.Mix(Tone(R, 0.7f, Midi(84), Midi(84), Wave.Pulse25, 0.005f, 0.3f, 6, 0.008f).LowPass(4000), 0.3f, 0.45f);
        b.Mix(Bell(R, 96, 0.9f), 0.3f, 0.25f);
        return b.Room(0.3f).Normalize(0.8f);
    }

    private static Buf Success()
    {
        var b = new Buf(R, 1.2f);
        float[] notes = [67, 72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) b.Mix(Bell(R, notes[i], 0.9f, 0.7f), i * 0.07f, 0.4f);
        return b.Room(0.3f).Normalize(0.8f);
    }

    private static Buf ButtonPress()
    {
        // Glides upward, while Click falls, so the two button sounds are easy to tell apart.
        var b = Tone(R, 0.09f, 700, 1100, Wave.Sine, 0.001f, 0.025f);
        b.Mix(Noise(R, 0.01f, new Random(14), 0.0003f, 0.002f).BandPass(3000, 1), 0, 0.4f);
        return b.Normalize(0.65f);
    }

    private static Buf ClearTile()
    {
        var b = new Buf(R, 0.8f);
        // The bright sweep of noise begins together with the first bell and ends at 0.35 s, while
        // the bells ring on.
        b.Mix(SweptNoise(R, 0.35f, new Random(15), 2000, 9000, 3, 0.01f, 0.1f), 0, 0.5f);
        float[] notes = [84, 91, 96];
        for (int i = 0; i < notes.Length; i++) b.Mix(Bell(R, notes[i], 0.5f, 0.5f), i * 0.05f, 0.35f);
        return b.Room(0.25f).Normalize(0.78f);
    }

    /// <summary>
    /// Two marimba notes an octave apart, the upper one shorter and much quieter, so they blend
    /// into one. The first note's own buffer serves as the base.
    /// </summary>
    private static Buf SelectTile() => Marimba(R, 79, 0.25f).Mix(Marimba(R, 91, 0.15f), 0, 0.2f).Normalize(0.6f);

    private static Buf NewBest()
    {
        var b = new Buf(R, 2.4f);
        float[] notes = [67, 72, 76, 79, 76, 79, 84];
        // Read with the same index as notes. The wider gap before 0.6 s splits the fanfare in two,
        // and the last entry, 0.84 s, is repeated below for the bells and the snare; move them
        // together.
        float[] at = [0, 0.12f, 0.24f, 0.36f, 0.6f, 0.72f, 0.84f];
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note is held for 1.2 s and ends at 2.04 s, inside the 2.4 s buffer.
            float len = i == notes.Length - 1 ? 1.2f : 0.14f;
            b.Mix(Tone(R, len, Midi(notes[i]), Midi(notes[i]), Wave.Pulse25, 0.005f, i == notes.Length - 1 ? 0.5f : 0.08f, 6, 0.006f).LowPass(4200), at[i], 0.35f);
            b.Mix(Marimba(R, notes[i] - 12, 0.4f), at[i], 0.3f);
        }
        foreach (var n in new float[] { 84, 88, 91, 96 }) b.Mix(Bell(R, n, 1.2f), 0.84f, 0.15f);
        b.Mix(Snare(R, new Random(16), 0.4f), 0.84f);
        return b.Room(0.35f).Normalize(0.85f);
    }

    /// <summary>Ten cartoon "wrong" sounds: buzzes, bwomps and boings at different pitches.</summary>
    private static Buf Die(int k)
    {
        // Moves the pitch in whole tones around 220: k = 0 gives about 175, k = 2 gives 220 and k
        // = 4 about 277. The pitch repeats every five and the kind of sound every four, so the ten
        // values of k all give different pairs.
        float basePitch = 220 * MathF.Pow(2, (k % 5 - 2) / 12f * 2);
        switch (k % 4)
        {
            case 0: // a descending "bwomp"
                return Tone(R, 0.45f, basePitch * 1.6f, basePitch * 0.6f, Wave.Saw, 0.005f, 0.2f).LowPass(1600).Normalize(0.7f);
            case 1: // a double buzz
                // The second buzz follows after a gap of 0.04 s and is 16% lower. This case is
                // normalised to 0.4, the others to 0.7.
                return new Buf(R, 0.45f).Mix(Tone(R, 0.16f, basePitch, basePitch, Wave.Square, 0.004f, 0).LowPass(1800), 0)
                    .Mix(Tone(R, 0.2f, basePitch * 0.84f, basePitch * 0.84f, Wave.Square, 0.004f, 0).LowPass(1800), 0.2f).Normalize(0.4f);
            case 2: // a wobbly boing
                return Tone(R, 0.5f, basePitch * 1.2f, basePitch * 0.8f, Wave.Tri, 0.002f, 0.18f, 14, 0.1f).Normalize(0.7f);
            default: // a sad slide "wah"
                return Tone(R, 0.55f, basePitch * 1.3f, basePitch * 0.7f, Wave.Saw, 0.02f, 0.3f, 6, 0.03f).BandPass(900, 0.9f).Normalize(0.7f);
        }
    }

    private static Buf LevelClear(int k)
    {
        var b = new Buf(R, 1.8f);
        float root = 60 + k * 2;
        float[][] runs = [[0, 4, 7, 12, 16], [0, 7, 12, 16, 19], [0, 5, 9, 12, 17]];
        // k must be 0 to 2, since there are three runs; anything else throws here.
        var run = runs[k];
        for (int i = 0; i < run.Length; i++) b.Mix(Marimba(R, root + run[i], 0.6f), i * 0.09f, 0.5f);
        // The closing chord falls on the beat after the last run note, 5 * 0.09 = 0.45 s. For k =
        // 1 the root is 62 and the bells play 86, 90 and 93.
        foreach (var n in new[] { root + 12, root + 16, root + 19 }) b.Mix(Bell(R, n + 12, 1.2f, 0.6f), run.Length * 0.09f, 0.2f);
        return b.Room(0.3f).Normalize(0.82f);
    }

    /// <summary>End-of-game jingles: 0 to 2 cheerful, 3 to 5 gentle and a little sad.</summary>
    private static Buf EndJingle(int k)
    {
        var b = new Buf(R, 2.4f);
        bool happy = k < 3;
        // The roots are 62, 64 and 66 for the cheerful jingles and 57, 59 and 61 for the sad ones.
        // The cheerful melody uses the major third, 4, and the sad one the minor third, 3.
        float root = happy ? 62 + k * 2 : 57 + (k - 3) * 2;
        float[] melody = happy ? [0, 4, 7, 12, 7, 12, 16] : [7, 5, 3, 2, 0, -2, 0];
        for (int i = 0; i < melody.Length; i++)
        {
            float len = i == melody.Length - 1 ? 1.0f : 0.22f;
            // The cheerful jingles are played on the marimba, with 0.3 s more to ring, and the sad
            // ones with a plain soft tone.
            b.Mix(happy ? Marimba(R, root + melody[i], len + 0.3f) : Tone(R, len, Midi(root + melody[i]), Midi(root + melody[i]), Wave.Tri, 0.01f, len * 0.6f, 5, 0.01f),
                i * 0.17f, 0.5f);
        }
        // The bass enters with the last melody note: 7 * 0.17 - 0.17 = 1.02 s. It follows the
        // melody's length, so added notes move it along.
        b.Mix(Bass(R, root - 12, 1.2f), melody.Length * 0.17f - 0.17f, 0.5f);
        return b.Room(0.3f).Normalize(0.8f);
    }
}
