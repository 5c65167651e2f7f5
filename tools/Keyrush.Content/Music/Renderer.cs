namespace Keyrush.Content.Music;

/// <summary>Rendered PCM of one song (float, 44.1 kHz).</summary>
public sealed class SongAudio
{
    public required float[] InstL, InstR;
    /// <summary>The sung lines (or the lead instrument for songs without vocals), mono.</summary>
    public required float[] Voices;
}

/// <summary>Turns a score into audio. The beat grid starts <see cref="GridOffset"/> into the files.</summary>
public static class Renderer
{
    /// <summary>The game shows a note on the tap line this long after its chart time
    /// (the two note-timing offsets of the game's configuration, 0.05 s + 0.175 s).</summary>
    public const double GridOffset = 0.225;
    public const double Tail = 2.0;

    public const float InstCeiling = 0.72f, VoiceCeiling = 0.72f;

    static readonly Synth.VoiceParams[] Voices =
    {
        new(1.00, 5.6, 0.30, 0.04, 1.00f),   // player
        new(1.12, 5.2, 0.35, 0.06, 0.90f),   // tutorial companion
        new(1.08, 6.0, 0.30, 0.03, 1.10f),
        new(0.88, 4.8, 0.25, 0.05, 0.80f),
        new(1.15, 5.8, 0.40, 0.08, 1.05f),
        new(0.82, 4.5, 0.22, 0.04, 0.75f),
        new(1.05, 6.4, 0.35, 0.10, 0.95f),
        new(1.18, 5.0, 0.45, 0.05, 1.15f),
        new(0.86, 5.4, 0.30, 0.06, 0.85f),
    };

    public static int SampleOf(double gridSec) => (int)Math.Round((gridSec + GridOffset) * Synth.Rate);

    public static int LengthOf(Score s) => (int)Math.Round((GridOffset + s.GridSec + Tail) * Synth.Rate);

    public static SongAudio Render(SongSpec song, Score s)
    {
        int n = LengthOf(s);
        double beat = s.BeatSec;
        var voices = new float[n];
        var rng = new Rng(song.Seed ^ 0xA0D10);
        foreach (var note in s.Sung)
        {
            int at = SampleOf(note.Beat * beat);
            float amp = note.Main != null ? 0.7f : 1f;
            if (song.HasVocal)
            {
                var v = Voices[note.Player ? s.PlayerVoice : 1 + s.OpponentVoice];
                Synth.Sing(voices, at, note.Midi, note.GateSec, note.Vowel, note.Sustain, v, rng, amp);
            }
            else
            {
                Synth.Lead(voices, at, note.Midi, note.GateSec, note.Sustain, note.Player ? s.LeadTimbre : 1 - s.LeadTimbre, amp);
            }
        }

        var l = new float[n]; var r = new float[n];
        var padL = new float[n]; var padR = new float[n];
        double cutoff = s.Style switch { 0 => 2200, 1 => 1600, 2 => 2800, _ => 1100 };
        foreach (var t in s.Pad) Synth.Pad(padL, padR, SampleOf(t.Beat * beat), t.Midi, t.Beats * beat, t.Vel, cutoff, s.Style);
        var bass = new float[n]; var bassR = new float[n];
        foreach (var t in s.Bass) Synth.Bass(bass, bassR, SampleOf(t.Beat * beat), t.Midi, t.Beats * beat - 0.01, t.Vel, s.Style);
        var plL = new float[n]; var plR = new float[n];
        int k = 0;
        foreach (var t in s.Pluck) Synth.Pluck(plL, plR, SampleOf(t.Beat * beat), t.Midi, t.Vel, (k++ % 2 == 0) ? -0.5f : 0.5f, s.Style);
        var drL = new float[n]; var drR = new float[n];
        var drng = new Rng(song.Seed ^ 0xD2D2);
        foreach (var h in s.Drums) Synth.DrumHit(drL, drR, SampleOf(h.Beat * beat), h.Kind, h.Vel, drng);

        float padG = 0.16f, bassG = 0.45f, plG = 0.22f, drG = 0.55f;
        for (int i = 0; i < n; i++)
        {
            l[i] = padL[i] * padG + bass[i] * bassG + plL[i] * plG + drL[i] * drG;
            r[i] = padR[i] * padG + bassR[i] * bassG + plR[i] * plG + drR[i] * drG;
        }
        Synth.PingPong(plL, plR, l, r, (int)(0.75 * beat * Synth.Rate), 0.35f, plG * 0.45f);
        Synth.PingPong(padL, padR, l, r, (int)(1.5 * beat * Synth.Rate), 0.3f, padG * 0.25f);

        if (!song.HasVocal)
        {
            // The lead is part of the one mixed file; level it against the band first.
            Level(0.16, voices);
            for (int i = 0; i < n; i++) { l[i] += voices[i] * 0.5f; r[i] += voices[i] * 0.5f; }
            Level(0.15, l, r);
            Synth.Limit(InstCeiling, l, r);
            Synth.Limit(VoiceCeiling, voices);
        }
        else
        {
            // The game plays both stems at once: one limiter gain, driven by each stem and by their
            // sum, keeps the stems and what is heard together below the ceiling.
            Level(0.12, l, r);
            Level(0.10, voices);
            var sumL = new float[n]; var sumR = new float[n];
            for (int i = 0; i < n; i++) { sumL[i] = l[i] + voices[i]; sumR[i] = r[i] + voices[i]; }
            var g = Synth.LimiterGain(InstCeiling, sumL, sumR, l, r, voices);
            Synth.ApplyGain(g, l, r, voices);
        }
        Synth.FadeOut(0.3, l, r);
        Synth.FadeOut(0.3, voices);
        return new SongAudio { InstL = l, InstR = r, Voices = voices };
    }

    /// <summary>Bring the loudness to a target RMS, measured over the sounding part.</summary>
    static void Level(double targetRms, params float[][] chans)
    {
        double s = 0; long cnt = 0;
        foreach (var c in chans) foreach (float x in c) if (Math.Abs(x) > 1e-4f) { s += x * x; cnt++; }
        double rms = cnt == 0 ? 0 : Math.Sqrt(s / cnt);
        if (rms > 0) Synth.Scale((float)(targetRms / rms), chans);
    }
}
