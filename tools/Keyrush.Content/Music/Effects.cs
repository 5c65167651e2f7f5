/*
 * Synthesises the short sound effects and the two looping background tunes, then writes them as
 * WAV and MP3 together with the note data of the menu melody. Run drives everything: Make builds
 * each effect by adding Tone and Noise layers into one mono buffer, while MenuTheme and LoseTheme
 * render stereo parts that FinishLoop mixes and wraps into a loop. The layers are added rather
 * than assigned, so they can overlap freely within a buffer. Peaks of the two tunes that reach the
 * limit go into the shared problems bag, which the caller evaluates later. Random choices come
 * from generators with fixed seeds.
 */
using System.Collections.Concurrent;

namespace Keyrush.Content.Music;

/// <summary>Sound effects (16-bit 44.1 kHz WAV), the menu and lose loops and the menu tune data.</summary>
public static class Effects
{
    const int R = Synth.Rate;

    /// <summary>Every effect name the game plays by name.</summary>
    public static readonly string[] EffectNames =
    {
        "menuConfirm", "textClick", "loseStinger", "countIn1", "countIn2", "countIn3", "countIn4", "countIn5",
        "missTap1", "missTap2", "missTap3", "textBlip", "se_bt", "se_bt_ok", "se_bt_cancel",
    };

    /// <summary>
    /// Run spells these names out itself instead of reading them from here, so a renamed tune has
    /// to be changed in both places.
    /// </summary>
    public static readonly string[] MusicNames = { "menuTheme", "loseTheme" };

    /// <summary>
    /// Needs only the root path, since it creates the Audio folder itself. Too loud a tune is
    /// reported through problems and does not stop the run, but an effect name unknown to Make
    /// throws.
    /// </summary>
    public static void Run(string root, ConcurrentBag<string> problems)
    {
        string audio = Path.Combine(root, "Audio");
        Directory.CreateDirectory(audio);
        foreach (var name in EffectNames)
        {
            var x = Make(name);
            float peak = Synth.Peak(x);
            // Brings every effect to the same peak of 0.7, whatever its layers add up to: a raw
            // peak of 1.4 is scaled by 0.5. The amplitudes in Make therefore set only the balance
            // between layers. A silent buffer is skipped to avoid dividing by zero.
            if (peak > 0) Synth.Scale(0.7f / peak, x);
            // Many layers are cut at the buffer's end before their decay is finished, and the 5 ms
            // fade keeps that cut from clicking.
            Synth.FadeOut(0.005, x);
            AudioFiles.WriteWav(Path.Combine(audio, name + ".wav"), x);
        }
        var menu = MenuTheme(out var tune);
        AudioFiles.EncodeMp3(Path.Combine(audio, "menuTheme.mp3"), 96, menu[0], menu[1]);
        var lose = LoseTheme();
        AudioFiles.EncodeMp3(Path.Combine(audio, "loseTheme.mp3"), 96, lose[0], lose[1]);
        // This measures the rendered samples before encoding. MusicGenerator.DecodedSyncCheck
        // later measures the MP3 files again, because lossy encoding can change the peak.
        foreach (var (n, m) in new[] { ("menuTheme", menu), ("loseTheme", lose) })
            if (Synth.Peak(m) >= MusicGenerator.ClipLimit) problems.Add($"{n}: peak {Synth.Peak(m):0.000}");
        File.WriteAllText(Path.Combine(root, "bg_music_data.json"), TuneJson(tune));
    }

    static float[] Buf(double sec) => new float[(int)(sec * R)];

    /// <summary>
    /// Adds one note to x, starting at the given second. The wave function receives the phase in
    /// 0..1 and the phase step per sample. A note that would run past the buffer is cut off there.
    /// </summary>
    static void Tone(float[] x, double at, double midi, double sec, Func<float, float, float> wave, double decay, float amp)
    {
        int s0 = (int)(at * R), len = (int)(sec * R);
        double f = Synth.Hz(midi);
        float ph = 0, dt = (float)(f / R);
        for (int i = 0; i < len && s0 + i < x.Length; i++)
        {
            double t = (double)i / R;
            // Subtracting 1 once is enough to wrap the phase as long as the pitch stays below the
            // sample rate, so that dt is less than 1.
            ph += dt; if (ph >= 1) ph -= 1;
            // The level rises linearly over 2 ms to avoid a click, while an exponential decay runs
            // from the start. The decay argument is a time constant in seconds, not a length:
            // after that time the level is down to about 37 percent.
            float env = (float)(Math.Min(1, t / 0.002) * Math.Exp(-t / decay));
            x[s0 + i] += wave(ph, dt) * env * amp;
        }
    }

    static float Sine(float ph, float dt) => MathF.Sin(ph * MathF.PI * 2);
    static float Square(float ph, float dt) => Synth.Pulse(ph, dt, 0.5f);
    static float Tri(float ph, float dt) => Synth.Triangle(ph);

    /// <summary>
    /// Adds decaying noise to x, cut at the buffer's end like Tone. With high set, each output is
    /// the difference between neighbouring samples, which weakens the low frequencies and makes the
    /// noise brighter.
    /// </summary>
    static void Noise(float[] x, double at, double sec, double decay, float amp, ulong seed, bool high)
    {
        var rng = new Rng(seed);
        int s0 = (int)(at * R), len = (int)(sec * R);
        float prev = 0;
        for (int i = 0; i < len && s0 + i < x.Length; i++)
        {
            double t = (double)i / R;
            // The raw sample n is kept in prev, not the filtered y, since the next difference must
            // be taken from the unfiltered noise.
            float n = rng.Noise(), y = high ? n - prev : n; prev = n;
            x[s0 + i] += y * amp * (float)Math.Exp(-t / decay);
        }
    }

    /// <summary>
    /// Returns a new mono buffer at its raw level; Run does the levelling and the fade. Every entry
    /// of EffectNames needs a case here, otherwise the throw at the end stops the whole run.
    /// </summary>
    static float[] Make(string name)
    {
        switch (name)
        {
            case "menuConfirm":
            {
                var x = Buf(0.45);
                Tone(x, 0, 88, 0.3, Tri, 0.12, 0.8f); Tone(x, 0.07, 95, 0.38, Tri, 0.15, 0.8f); Tone(x, 0.07, 83, 0.38, Sine, 0.15, 0.3f);
                return x;
            }
            case "textClick":
            {
                var x = Buf(0.03);
                Noise(x, 0, 0.01, 0.002, 0.6f, 11, true); Tone(x, 0, 95, 0.03, Sine, 0.006, 0.8f);
                return x;
            }
            case "loseStinger":
            {
                var x = Buf(1.9);
                int[] notes = { 67, 63, 60 };
                for (int k = 0; k < 3; k++)
                {
                    // The three falling notes start 0.28 s apart, so the last one begins at 0.56
                    // s. It is longer and held, and the pad chord below enters at that same
                    // moment.
                    bool last = k == 2;
                    var lead = new float[x.Length];
                    Synth.Lead(lead, (int)(k * 0.28 * R), notes[k], last ? 1.1 : 0.24, last, 1, 0.8f);
                    for (int i = 0; i < x.Length; i++) x[i] += lead[i];
                }
                var l = new float[x.Length]; var r = new float[x.Length];
                foreach (int m in new[] { 48, 51, 55 }) Synth.Pad(l, r, (int)(0.56 * R), m, 0.9, 0.5f, 900, 1);
                // The pad is rendered in stereo but the effect is mono, so both channels are
                // folded together at a low level under the lead.
                for (int i = 0; i < x.Length; i++) x[i] += (l[i] + r[i]) * 0.15f;
                return x;
            }
            case "countIn1": case "countIn2": case "countIn3": case "countIn4":
            {
                var x = Buf(0.2);
                Tone(x, 0, 81, 0.2, Square, 0.05, 0.5f); Tone(x, 0, 93, 0.2, Sine, 0.04, 0.3f);
                return x;
            }
            case "countIn5":
            {
                var x = Buf(0.6);
                foreach (int m in new[] { 81, 85, 88, 93 }) Tone(x, 0, m, 0.6, Square, 0.18, 0.25f);
                Noise(x, 0, 0.2, 0.05, 0.15f, 5, true);
                return x;
            }
            case "missTap1": case "missTap2": case "missTap3":
            {
                // The last digit of the name picks the variant: "missTap3" gives 2, hence pitch 47
                // and noise seed 22.
                int v = name[^1] - '1';
                var x = Buf(0.22);
                double[] pitch = { 45, 43, 47 };
                // The second square wave sits 0.4 of a semitone above the first, which gives the
                // miss its sour, detuned sound.
                Tone(x, 0, pitch[v], 0.22, Square, 0.06, 0.5f); Tone(x, 0, pitch[v] + 0.4, 0.22, Square, 0.06, 0.4f);
                Noise(x, 0, 0.05, 0.015, 0.3f, (ulong)(20 + v), false);
                return x;
            }
            case "textBlip":
            {
                var x = Buf(0.06);
                Tone(x, 0, 79, 0.06, Square, 0.025, 0.5f);
                return x;
            }
            case "se_bt":
            {
                var x = Buf(0.09);
                Tone(x, 0, 86, 0.09, Sine, 0.02, 0.9f); Noise(x, 0, 0.004, 0.001, 0.3f, 31, true);
                return x;
            }
            case "se_bt_ok":
            {
                var x = Buf(0.26);
                Tone(x, 0, 84, 0.12, Tri, 0.05, 0.8f); Tone(x, 0.07, 91, 0.19, Tri, 0.07, 0.8f);
                return x;
            }
            case "se_bt_cancel":
            {
                var x = Buf(0.26);
                Tone(x, 0, 79, 0.12, Tri, 0.05, 0.8f); Tone(x, 0.07, 72, 0.19, Tri, 0.07, 0.8f);
                return x;
            }
        }
        throw new ArgumentException("unknown effect " + name);
    }

    /// <summary>A tune note of the menu melody: MIDI pitch and length in seconds, grouped by bar.</summary>
    public readonly record struct TuneNote(int Midi, double Length);

    /// <summary>Eight bars at 112 bpm (a bar is exactly 94,500 samples), cut on the bar line and wrapped
    /// so that the ringing tail of the last bar sounds at the start of the loop.</summary>
    static float[][] MenuTheme(out List<List<TuneNote>> tune)
    {
        const int bpm = 112, bars = 8;
        double beat = 60.0 / bpm;
        // Four beats of 60/112 s at 44,100 samples per second make exactly 94,500 samples, so the
        // bars add no rounding error. The other branch rounds for a tempo where this may not come
        // out whole.
        int barLen = bpm == 112 ? 94500 : (int)Math.Round(4 * beat * R);
        // The three extra seconds give the last notes room to ring out; FinishLoop folds them back
        // onto the start.
        int loop = bars * barLen, n = loop + 3 * R;
        // Seeded from a fixed name, so the melody depends on the order of the draws below. Adding
        // or removing one changes all notes after it, and the tune data with them. The drums use
        // their own generator so that their draws do not shift the melody.
        var rng = new Rng(Rng.SeedOf("menuTheme"));
        int[] scale = { 0, 2, 4, 5, 7, 9, 11 };
        int[] prog = { 0, 5, 3, 4 };
        const int tonic = 62; // D
        // Turns a scale degree into a MIDI pitch by splitting it into octave and step. Degree 9
        // above the tonic 62 is one octave plus step 2, so 62 + 12 + 4 = 78. Floor instead of
        // plain integer division keeps the step in 0..6 for negative degrees too.
        int Midi(int baseM, int d) { int o = (int)Math.Floor(d / 7.0); return baseM + 12 * o + scale[d - o * 7]; }
        var l = new float[n]; var r = new float[n]; var pl = new float[n]; var pr = new float[n]; var lead = new float[n];
        var drums = new Rng(7);
        tune = new List<List<TuneNote>>();
        int d = 4;
        for (int b = 0; b < bars; b++)
        {
            int s0 = b * barLen;
            int root = prog[b % 4];
            // Positions are computed from the bar start each time, so rounding errors do not add
            // up across a bar.
            int At(double beats) => s0 + (int)Math.Round(beats * beat * R);
            // Offsets 0, 2 and 4 are scale degrees, not semitones, so each chord is a triad that
            // stays in the key.
            foreach (int k in new[] { 0, 2, 4 }) Synth.Pad(l, r, s0, Midi(tonic - 12, root + k), 4 * beat, 0.6f, 1800, 1);
            Synth.Bass(l, r, s0, Midi(tonic - 24, root), 1.5 * beat, 0.8f, 0);
            Synth.Bass(l, r, At(1.5), Midi(tonic - 24, root), 1 * beat, 0.6f, 0);
            Synth.Bass(l, r, At(2.5), Midi(tonic - 24, root + 4), 1.5 * beat, 0.6f, 0);
            for (int e = 0; e < 8; e++) Synth.Pluck(pl, pr, At(e * 0.5), Midi(tonic + 12, root + new[] { 0, 2, 4, 7 }[e % 4]), 0.4f, e % 2 == 0 ? -0.4f : 0.4f, 1);
            Synth.DrumHit(l, r, s0, Drum.Kick, 0.7f, drums);
            Synth.DrumHit(l, r, At(2), Drum.Kick, 0.6f, drums);
            for (int e = 0; e < 8; e++) Synth.DrumHit(l, r, At(e * 0.5), Drum.HatClosed, e % 2 == 0 ? 0.35f : 0.22f, drums);
            Synth.DrumHit(l, r, At(1), Drum.Clap, 0.45f, drums); Synth.DrumHit(l, r, At(3), Drum.Clap, 0.45f, drums);
            // Lead: chord tones on the beats, a held note at the end of every second bar.
            var group = new List<TuneNote>();
            double pos = 0;
            while (pos < 4 - 1e-9)
            {
                // In odd bars, the first note that starts at beat 2 or later takes all that is
                // left: starting at 2.5 it lasts 1.5 beats. This ends the loop for that bar.
                bool held = b % 2 == 1 && pos >= 2;
                // A note never runs over the bar line: the tune data keeps one bar per group.
                double len = held ? 4 - pos : Math.Min(rng.Chance(0.4) ? 0.5 : 1, 4 - pos);
                // The melody wanders in small steps from the previous degree, and d carries over
                // from bar to bar. The clamp keeps this step within degrees 0 to 9.
                d = Math.Clamp(d + (rng.Chance(0.5) ? 1 : -1) * (1 + rng.Next(2)), 0, 9);
                // On a whole beat the degree snaps to the nearest chord tone, while notes between
                // beats stay free as passing notes. OrderBy is stable, so a tie goes to the lower
                // tone: root 0 and degree 3 give 2, not 4. The snap comes after the clamp and can
                // exceed it, as root 3 with degree 9 gives 10.
                if (Math.Abs(pos - Math.Round(pos)) < 1e-9) d = new[] { root, root + 2, root + 4, root + 7 }.OrderBy(c => Math.Abs(c - d)).First();
                int m = Midi(tonic, d);
                // The note sounds for 85 percent of its slot to leave a small gap before the next.
                // The tune data below stores the full slot instead, so the lengths in a group add
                // up to one bar, apart from rounding.
                Synth.Lead(lead, At(pos), m, len * beat * 0.85, held, 0, 0.5f);
                group.Add(new TuneNote(m, Math.Round(len * beat, 4)));
                pos += len;
            }
            tune.Add(group);
        }
        return FinishLoop(l, r, pl, pr, lead, loop, 0.15);
    }

    /// <summary>Four slow bars in a minor key at 84 bpm (a bar is exactly 126,000 samples).</summary>
    static float[][] LoseTheme()
    {
        const int barLen = 126000, bars = 4;
        double beat = 60.0 / 84;
        int loop = bars * barLen, n = loop + 3 * R;
        var l = new float[n]; var r = new float[n]; var pl = new float[n]; var pr = new float[n]; var lead = new float[n];
        // Chords and melody are MIDI pitches, one row per bar, so both tables need exactly as many
        // rows as there are bars.
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 58, 62 }, new[] { 52, 56, 59 } };
        int[][] melody = { new[] { 76, 74, 72 }, new[] { 72, 69, 71 }, new[] { 70, 67, 69 }, new[] { 68, 71, 69 } };
        for (int b = 0; b < bars; b++)
        {
            int s0 = b * barLen;
            foreach (int m in chords[b]) Synth.Pad(l, r, s0, m, 4 * beat, 0.7f, 1200, 1);
            Synth.Bass(l, r, s0, chords[b][0] - 24, 3.8 * beat, 0.6f, 0);
            // Start and length of the three melody notes, in beats. The third starts at beat 2, is
            // held for 1.9 beats and so ends just before the next bar.
            double[] at = { 0, 1.5, 2 };
            double[] len = { 1.4, 0.45, 1.9 };
            for (int k = 0; k < 3; k++) Synth.Lead(lead, s0 + (int)(at[k] * beat * R), melody[b][k], len[k] * beat, k == 2, 1, 0.45f);
            for (int e = 0; e < 4; e++) Synth.Pluck(pl, pr, s0 + (int)(e * beat * R), chords[b][e % 3] + 12, 0.3f, e % 2 == 0 ? -0.3f : 0.3f, 1);
        }
        return FinishLoop(l, r, pl, pr, lead, loop, 0.14);
    }

    /// <summary>
    /// Mixes the parts into l and r in place, so the caller's buffers are changed, and returns new
    /// arrays of exactly loop samples. All parts must be as long as l. The lead is mono and goes
    /// equally to both sides.
    /// </summary>
    static float[][] FinishLoop(float[] l, float[] r, float[] pl, float[] pr, float[] lead, int loop, double rms)
    {
        int n = l.Length;
        for (int i = 0; i < n; i++) { l[i] = l[i] * 0.3f + pl[i] * 0.25f + lead[i] * 0.5f; r[i] = r[i] * 0.3f + pr[i] * 0.25f + lead[i] * 0.5f; }
        // Wrap everything that rings past the loop's end onto its start.
        var ol = new float[loop]; var or = new float[loop];
        // With a loop of 756,000 samples, sample 756,100 is added onto sample 100. On repeat, the
        // tail of the last bar then carries on over the first one instead of being cut.
        for (int i = 0; i < n; i++) { ol[i % loop] += l[i]; or[i % loop] += r[i]; }
        // The level is measured after wrapping, since the folded tail adds energy. Limiting comes
        // last because the scaling can raise peaks again; its 0.72 lies below
        // MusicGenerator.ClipLimit, leaving headroom for the encoder.
        double cur = Synth.Rms(ol, or);
        if (cur > 0) Synth.Scale((float)(rms / cur), ol, or);
        Synth.Limit(0.72f, ol, or);
        return new[] { ol, or };
    }

    /// <summary>
    /// Builds an object whose "notes" array holds one inner array per bar. A one-beat D5 appears as
    /// {"note_id":74,"length":0.5357}, with the length in seconds.
    /// </summary>
    static string TuneJson(List<List<TuneNote>> tune)
    {
        var j = new Json().Obj().Key("notes").Arr();
        foreach (var g in tune)
        {
            j.Arr();
            foreach (var t in g) j.Obj().Prop("note_id", t.Midi).Prop("length", t.Length, 4).EndObj();
            j.EndArr();
        }
        return j.EndArr().EndObj().ToString();
    }
}
