/*
 * Synthesises notes and drum hits by adding samples into float buffers that the caller owns, so
 * overlapping notes sum, and then shapes the finished mix. Each instrument loop advances a phase
 * counted in cycles (0 to 1), turns it into a wave, filters it, applies an envelope and stops at
 * the end of the buffer. Oscillator and filter state lives in locals and starts afresh with each
 * note; randomness comes from the caller's Rng, so the order of calls decides which noise a note
 * gets. Renderer draws all notes first, adds echoes, sets levels, limits peaks and fades the end
 * last.
 */
namespace Keyrush.Content.Music;

/// <summary>Sound building blocks: oscillators, envelopes, filters, drums, a formant voice and a limiter.</summary>
public static class Synth
{
    /// <summary>
    /// Onsets uses a fixed frame of 44 samples, about 1 ms at this rate, so changing Rate alone
    /// would alter the length of its detection windows.
    /// </summary>
    public const int Rate = 44100;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Note 69 is 440 Hz and 12 semitones double the frequency, so 81 gives 880 Hz. Fractions of a
    /// semitone work too.
    /// </summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Band-limited step correction for saw and pulse oscillators.</summary>
    static float PolyBlep(float t, float dt)
    {
        // Here t is the phase and dt the phase step per sample; only the one sample on either side
        // of the wrap is corrected. At t = 0 this returns -1, which moves the saw from -1 to 0,
        // the middle of its jump; at t = dt the correction has faded to 0.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>
    /// The phase must already be wrapped into [0, 1), and dt must be the step that was just used to
    /// advance it, or the correction misses the jump.
    /// </summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>
    /// Subtracting a shifted saw leaves two flat levels: width - 1 for the first `width` of the
    /// cycle and width for the rest. With 0.3 that is -0.7 for 30% and 0.3 for 70%, which averages
    /// to zero, so no width adds a constant offset.
    /// </summary>
    public static float Pulse(float phase, float dt, float width)
    {
        float a = Saw(phase, dt);
        float p2 = phase + (1f - width); if (p2 >= 1f) p2 -= 1f;
        float b = Saw(p2, dt);
        return 0.5f * (a - b);
    }

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Biquad band-pass with 0 dB peak gain.</summary>
    public struct BandPass
    {
        /// <summary>
        /// The filter's history sits in the struct, so keep it in one mutable variable; running a
        /// copy would leave the first one's history behind.
        /// </summary>
        float b0, b2, a1, a2, x1, x2, y1, y2;
        public BandPass(double freq, double bandwidth)
        {
            // The centre is capped at 0.45 of the sample rate, which keeps it under the half-rate
            // limit.
            double w = 2 * Math.PI * Math.Min(freq, Rate * 0.45) / Rate;
            double q = freq / bandwidth;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            b0 = (float)(alpha / a0); b2 = (float)(-alpha / a0);
            a1 = (float)(-2 * Math.Cos(w) / a0); a2 = (float)((1 - alpha) / a0);
            x1 = x2 = y1 = y2 = 0;
        }
        public float Run(float x)
        {
            // The x1 term is absent because its coefficient is zero in this band-pass; x1 is kept
            // only to become x2.
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>One-pole low-pass, coefficient from a cut-off in Hz.</summary>
    public static float OnePoleCoef(double cutoff) => (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, Rate * 0.45) / Rate));

    /// <summary>Attack-decay-sustain-release level at time t (seconds) of a note gated for `gate` seconds.</summary>
    public static float Adsr(double t, double gate, double a, double d, double s, double r)
    {
        double level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1 - (1 - s) * (t - a) / d;
        else level = s;
        if (t >= gate)
        {
            // Release starts from the level reached at the gate, so a note cut short in its attack
            // or decay does not jump. With a gate of 3 ms and an attack of 6 ms it falls from 0.5.
            // The level is 0 from gate + r on, which is why callers render gate plus release.
            double atGate = gate < a ? gate / a : gate < a + d ? 1 - (1 - s) * (gate - a) / d : s;
            double k = 1 - (t - gate) / r;
            level = k <= 0 ? 0 : atGate * k;
        }
        return (float)level;
    }

    // ---------------------------------------------------------------- voice

    // Vowel formants (Hz): a, e, i, o, u.
    static readonly double[][] Vowels =
    {
        new[] { 730.0, 1090, 2440 }, new[] { 530.0, 1840, 2480 }, new[] { 300.0, 2250, 3000 },
        new[] { 570.0, 840, 2410 }, new[] { 320.0, 870, 2240 },
    };

    /// <summary>
    /// FormantScale multiplies all three vowel resonances (730 Hz at 1.12 becomes about 818 Hz),
    /// Breath is the noise mixed into the saw, and Bright weights the upper two resonances.
    /// </summary>
    public sealed record VoiceParams(double FormantScale, double VibratoHz, double VibratoSemis, double Breath, float Bright);

    /// <summary>A sung syllable: a glottal-like saw through three vowel resonators, with a short
    /// consonant burst, a pitch scoop at the start and vibrato on held notes.</summary>
    public static void Sing(float[] buf, int start, double midi, double gateSec, int vowel, bool held, VoiceParams v, Rng rng, float amp)
    {
        const double release = 0.012;
        int len = (int)((gateSec + release) * Rate);
        // Vowel numbers past the table wrap round, so 5 reads as 0; they must not be negative.
        var f = Vowels[vowel % Vowels.Length];
        var bp1 = new BandPass(f[0] * v.FormantScale, 80);
        var bp2 = new BandPass(f[1] * v.FormantScale, 100);
        var bp3 = new BandPass(f[2] * v.FormantScale, 140);
        double f0 = Hz(midi);
        float phase = 0, hp = 0, lp = 0;
        // One draw is taken even if the note gets no vibrato, and noise is drawn for each rendered
        // sample. Renderer shares one Rng among the sung notes, so changing a note's length
        // changes the noise of those after it.
        float vibPhase = (float)rng.Next();
        float k = OnePoleCoef(4000);
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            // A note that starts before the buffer loses its head but keeps its timing: with start
            // = -100, writing begins 100 samples into the envelope.
            if (start + i < 0) continue;
            double t = (double)i / Rate;
            // Pitch starts half a semitone low and closes in on the note: about 0.18 semitones low
            // after 30 ms.
            double semis = -0.5 * Math.Exp(-t / 0.03);
            // Vibrato is silent for the first 150 ms and reaches full depth at 400 ms.
            if (held || gateSec > 0.3)
                semis += v.VibratoSemis * Math.Clamp((t - 0.15) / 0.25, 0, 1) * MathF.Sin(TwoPi * (vibPhase + (float)(v.VibratoHz * t)));
            float dt = (float)(f0 * Math.Pow(2, semis / 12) / Rate);
            phase += dt; if (phase >= 1f) phase -= 1f;
            float src = Saw(phase, dt) + (float)v.Breath * rng.Noise();
            lp += k * (src - lp);
            float y = bp1.Run(lp) * 1.0f + bp2.Run(lp) * 0.55f * v.Bright + bp3.Run(lp) * 0.3f * v.Bright + lp * 0.08f;
            // consonant: a few milliseconds of high noise at the very start
            if (t < 0.008) { float n = rng.Noise(); y += (n - hp) * 0.2f * (float)(1 - t / 0.008); hp = n; }
            // The envelope also covers the consonant noise, so even that starts from zero.
            float env = Adsr(t, gateSec, 0.006, 0.08, 0.85, release);
            buf[start + i] += y * env * amp;
        }
    }

    /// <summary>Synth lead for songs without vocals (same gate rules as the voice).</summary>
    public static void Lead(float[] buf, int start, double midi, double gateSec, bool held, int timbre, float amp)
    {
        const double release = 0.012;
        int len = (int)((gateSec + release) * Rate);
        double f0 = Hz(midi);
        float phase = 0, lp1 = 0, lp2 = 0;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            if (start + i < 0) continue;
            double t = (double)i / Rate;
            double semis = held ? 0.25 * Math.Clamp((t - 0.2) / 0.3, 0, 1) * Math.Sin(2 * Math.PI * 5.2 * t) : 0;
            float dt = (float)(f0 * Math.Pow(2, semis / 12) / Rate);
            phase += dt; if (phase >= 1f) phase -= 1f;
            float src = timbre == 0 ? Pulse(phase, dt, 0.3f) : Saw(phase, dt);
            // This holds a filter coefficient, not Hz. The cut-off falls from 4400 Hz towards 900
            // Hz, so the attack is bright and the held part duller.
            float cutoff = OnePoleCoef(900 + 3500 * Math.Exp(-t / 0.15));
            lp1 += cutoff * (src - lp1); lp2 += cutoff * (lp1 - lp2);
            buf[start + i] += lp2 * Adsr(t, gateSec, 0.003, 0.1, 0.7, release) * amp;
        }
    }

    // ---------------------------------------------------------------- instruments

    public static void Pad(float[] l, float[] r, int start, double midi, double sec, float amp, double cutoff, int style)
    {
        const double attack = 0.25, release = 0.45;
        int len = (int)((sec + release) * Rate);
        double f0 = Hz(midi);
        // Three oscillators sit 8 cents apart: at 440 Hz, about 438, 440 and 442 Hz, which makes
        // them beat slowly.
        float dtA = (float)(f0 * Math.Pow(2, -8 / 1200.0) / Rate), dtB = (float)(f0 / Rate), dtC = (float)(f0 * Math.Pow(2, 8 / 1200.0) / Rate);
        float pa = 0.1f, pb = 0.5f, pc = 0.8f, la = 0, lb = 0;
        float k = OnePoleCoef(cutoff);
        // Unlike Sing and Lead, this loop and those of Bass, Pluck and DrumHit need start to be
        // zero or more, and r at least as long as l.
        for (int i = 0; i < len && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            pa += dtA; if (pa >= 1f) pa -= 1f;
            pb += dtB; if (pb >= 1f) pb -= 1f;
            pc += dtC; if (pc >= 1f) pc -= 1f;
            float a, b, c;
            if (style == 1) { a = Triangle(pa); b = Triangle(pb); c = Triangle(pc); }
            else { a = Saw(pa, dtA); b = Saw(pb, dtB); c = Saw(pc, dtC); }
            float env = Adsr(t, sec, attack, 0.3, 0.8, release) * amp;
            // The low oscillator goes left, the high one right and the middle one to both, which
            // gives the width.
            la += k * (a + 0.5f * b - la);
            lb += k * (c + 0.5f * b - lb);
            l[start + i] += la * env;
            r[start + i] += lb * env;
        }
    }

    public static void Bass(float[] l, float[] r, int start, double midi, double sec, float amp, int style)
    {
        const double release = 0.03;
        int len = (int)((sec + release) * Rate);
        double f0 = Hz(midi);
        float phase = 0, lp1 = 0, lp2 = 0, dt = (float)(f0 / Rate);
        for (int i = 0; i < len && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            phase += dt; if (phase >= 1f) phase -= 1f;
            float src = style == 2 ? Pulse(phase, dt, 0.5f) : Saw(phase, dt);
            // The sine at the note's own pitch keeps weight in the bass as the filter closes from
            // 1620 Hz towards 220 Hz.
            src += 0.5f * MathF.Sin(TwoPi * phase);
            float k = OnePoleCoef(220 + 1400 * Math.Exp(-t / 0.08));
            lp1 += k * (src - lp1); lp2 += k * (lp1 - lp2);
            float y = lp2 * Adsr(t, sec, 0.004, 0.15, 0.75, release) * amp;
            l[start + i] += y; r[start + i] += y;
        }
    }

    public static void Pluck(float[] l, float[] r, int start, double midi, float amp, float pan, int style)
    {
        // There is no gate: each pluck lasts 0.45 s, by when its decay is down to about 2%.
        const double sec = 0.45;
        int len = (int)(sec * Rate);
        double f0 = Hz(midi);
        float phase = 0, lp = 0, dt = (float)(f0 / Rate);
        // A pan of -0.5 gives gains of 1.0 left and 0.5 right; centre gives 0.75 on both.
        float gl = (1 - pan) * 0.5f + 0.25f, gr = (1 + pan) * 0.5f + 0.25f;
        for (int i = 0; i < len && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            phase += dt; if (phase >= 1f) phase -= 1f;
            float src = style is 0 or 3 ? Pulse(phase, dt, 0.25f) : Triangle(phase);
            float k = OnePoleCoef(700 + 5000 * Math.Exp(-t / 0.05));
            lp += k * (src - lp);
            float env = (float)(Math.Min(1, t / 0.002) * Math.Exp(-t / 0.12)) * amp;
            l[start + i] += lp * env * gl; r[start + i] += lp * env * gr;
        }
    }

    public static void DrumHit(float[] l, float[] r, int start, Drum kind, float vel, Rng rng)
    {
        double sec = kind switch { Drum.Kick => 0.4, Drum.Snare => 0.3, Drum.HatClosed => 0.07, Drum.HatOpen => 0.35, Drum.Clap => 0.25, _ => 0.35 };
        float pan = kind switch { Drum.HatClosed or Drum.HatOpen => 0.3f, Drum.Clap => -0.25f, Drum.Tom => -0.2f, _ => 0f };
        // Panning only lowers the far side: 0.3 gives 0.7 left and 1 right.
        float gl = 1 - Math.Max(0, pan), gr = 1 + Math.Min(0, pan);
        int len = (int)(sec * Rate);
        float phase = 0, h1 = 0, h2 = 0, prev = 0;
        var bp = new BandPass(1300, 900);
        for (int i = 0; i < len && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            float y;
            switch (kind)
            {
                case Drum.Kick:
                {
                    // The pitch drops from 161 Hz towards 46 Hz, which makes the thump.
                    double f = 46 + 115 * Math.Exp(-t / 0.03);
                    phase += (float)(f / Rate); if (phase >= 1f) phase -= 1f;
                    y = MathF.Sin(TwoPi * phase) * (float)Math.Exp(-t / 0.17);
                    if (t < 0.003) y += rng.Noise() * 0.3f;
                    y *= (float)Math.Min(1, t / 0.0015) * 1.1f;
                    break;
                }
                case Drum.Snare:
                {
                    phase += 185f / Rate; if (phase >= 1f) phase -= 1f;
                    // Taking the difference from the previous noise sample removes the lows and
                    // leaves a hiss.
                    float n = rng.Noise(); float hp = n - prev; prev = n;
                    y = MathF.Sin(TwoPi * phase) * 0.5f * (float)Math.Exp(-t / 0.05) + hp * 0.45f * (float)Math.Exp(-t / 0.085);
                    break;
                }
                case Drum.HatClosed:
                case Drum.HatOpen:
                {
                    // Differencing twice thins the lows even more than in the snare.
                    float n = rng.Noise(); float a = n - h1; h1 = n; float b = a - h2; h2 = a;
                    y = b * 0.25f * (float)Math.Exp(-t / (kind == Drum.HatClosed ? 0.018 : 0.11));
                    break;
                }
                case Drum.Clap:
                {
                    // The decay restarts at 0, 10 and 20 ms, like several hands: t = 13 ms gives
                    // tt = 3 ms. The third strike has the long tail.
                    double tt = t < 0.02 ? t % 0.01 : t - 0.02;
                    y = bp.Run(rng.Noise()) * 1.6f * (float)Math.Exp(-tt / (t < 0.02 ? 0.004 : 0.07));
                    break;
                }
                default:
                {
                    double f = 90 + 60 * Math.Exp(-t / 0.05);
                    phase += (float)(f / Rate); if (phase >= 1f) phase -= 1f;
                    y = MathF.Sin(TwoPi * phase) * 0.8f * (float)Math.Exp(-t / 0.15);
                    break;
                }
            }
            y *= vel;
            l[start + i] += y * gl; r[start + i] += y * gr;
        }
    }

    /// <summary>Stereo feedback delay (ping-pong) added onto the output.</summary>
    public static void PingPong(float[] srcL, float[] srcR, float[] outL, float[] outR, int delay, float feedback, float wet)
    {
        var dl = new float[srcL.Length];
        var dr = new float[srcL.Length];
        for (int i = 0; i < srcL.Length; i++)
        {
            // Until `delay` samples have passed there is nothing to echo.
            float inL = i >= delay ? srcL[i - delay] + dr[i - delay] * feedback : 0;
            float inR = i >= delay ? srcR[i - delay] + dl[i - delay] * feedback : 0;
            dl[i] = inR; dr[i] = inL;
            // Only echoes are added, as the caller mixes the dry sound itself. The delay lines
            // hold the level before `wet`, so `wet` does not affect how fast echoes die away.
            outL[i] += dl[i] * wet; outR[i] += dr[i] * wet;
        }
    }

    // ---------------------------------------------------------------- dynamics

    public static double Rms(params float[][] chans)
    {
        // Silent samples count here, unlike in Renderer.Level, which skips them.
        double s = 0; long n = 0;
        foreach (var c in chans) { foreach (float x in c) s += x * x; n += c.Length; }
        return n == 0 ? 0 : Math.Sqrt(s / n);
    }

    public static float Peak(params float[][] chans)
    {
        float p = 0;
        foreach (var c in chans) foreach (float x in c) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    public static void Scale(float g, params float[][] chans) { foreach (var c in chans) for (int i = 0; i < c.Length; i++) c[i] *= g; }

    /// <summary>
    /// Look-ahead peak limiter: the gain ramps down over `lookahead` samples before any peak that
    /// would pass the ceiling and recovers slowly afterwards, so no sample ends above the ceiling.
    /// </summary>
    public static void Limit(float ceiling, params float[][] chans) => ApplyGain(LimiterGain(ceiling, chans), chans);

    /// <summary>The limiter's gain curve for the given detector signals (every sample of every
    /// detector times the gain stays within the ceiling).</summary>
    public static float[] LimiterGain(float ceiling, params float[][] detectors)
    {
        // The first detector sets the length, so the others must be at least as long.
        int n = detectors[0].Length;
        const int lookahead = 220;        // 5 ms
        float release = 1f / (0.12f * Rate);
        float attack = 1f / lookahead;
        var g = new float[n];
        float cur = 1;
        for (int i = 0; i < n; i++)
        {
            float peak = 0;
            foreach (var c in detectors) peak = Math.Max(peak, Math.Abs(c[i]));
            float need = peak > ceiling ? ceiling / peak : 1f;
            // Gain drops at once to what the peak needs, then climbs by a fixed step. A peak of
            // 0.9 under a ceiling of 0.72 gives 0.8, and getting back to 1 takes about 24 ms.
            cur = Math.Min(need, cur + release);
            g[i] = cur;
        }
        // Walking backwards turns each sudden drop into a ramp that ends at the peak; a drop to
        // 0.8 starts 44 samples ahead. It needs the finished forward curve and can only lower
        // gains, so the ceiling still holds.
        for (int i = n - 2; i >= 0; i--) g[i] = Math.Min(g[i], g[i + 1] + attack);
        return g;
    }

    /// <summary>
    /// One curve for all channels keeps their balance; none may be longer than g.
    /// </summary>
    public static void ApplyGain(float[] g, params float[][] chans) { foreach (var c in chans) for (int i = 0; i < c.Length; i++) c[i] *= g[i]; }

    /// <summary>Fade the last `sec` seconds to silence.</summary>
    public static void FadeOut(double sec, params float[][] chans)
    {
        // The first channel's length serves for all, and a buffer shorter than `sec` is faded from
        // its start.
        int n = chans[0].Length, m = Math.Min(n, (int)(sec * Rate));
        foreach (var c in chans) for (int i = 0; i < m; i++) c[n - m + i] *= 1f - (float)i / m;
    }
}
