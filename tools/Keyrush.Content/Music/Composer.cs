/*
 * Builds a whole song as data from a SongSpec. Compose picks key, mode and progression, has Layout
 * set the kind of each bar, calls ComposePhrase for the two-bar phrases of verses and choruses,
 * and ends with Arrange for bass, pads, plucks and drums. All parts land in one Score, with
 * pitches worked out from scale degrees by Key.Midi. One Rng seeded with song.Seed runs through
 * these steps, so adding, removing or moving a draw changes what is composed after it. Positions
 * are in beats from the start of the song, while GateSec is in seconds.
 */
namespace Keyrush.Content.Music;

/// <summary>
/// Our small composer: key, mode, chord progression, sections, drums, bass, pads and a sung
/// melody in call and response (the opponent sings a two-bar phrase, then the player answers).
/// </summary>
public static class Composer
{
    /// <summary>
    /// Semitones above the tonic. Key.Midi relies on seven ascending entries per mode. Index 0 is
    /// the mode tutorials use and the one paired with MajorProgressions.
    /// </summary>
    static readonly int[][] Modes =
    {
        new[] { 0, 2, 4, 5, 7, 9, 11 },  // major
        new[] { 0, 2, 3, 5, 7, 8, 10 },  // natural minor
        new[] { 0, 2, 3, 5, 7, 9, 10 },  // dorian
    };

    // Chord roots as scale degrees, one chord per bar, four-bar cycles.
    static readonly int[][] MajorProgressions = { new[] { 0, 4, 5, 3 }, new[] { 0, 5, 3, 4 }, new[] { 5, 3, 0, 4 }, new[] { 3, 0, 4, 5 }, new[] { 0, 3, 5, 4 } };
    /// <summary>
    /// Serves modes 1 and 2 alike. The entries are degrees of the chosen scale, so root 5 lies 8
    /// semitones up in natural minor but 9 in dorian.
    /// </summary>
    static readonly int[][] MinorProgressions = { new[] { 0, 5, 2, 6 }, new[] { 0, 3, 6, 2 }, new[] { 0, 6, 5, 6 }, new[] { 0, 3, 4, 0 }, new[] { 5, 6, 0, 0 } };

    public enum BarKind { Intro, Verse, Chorus, Break, Outro }

    public const int PhraseBars = 2;

    sealed class Key
    {
        public required int[] Scale;
        public required int Tonic;    // pitch class 0..11
        public required int[] Progression;
        /// <summary>
        /// Takes degrees below 0 and above 6. The floor keeps the index in 0..6: in major, degree
        /// -1 gives octave -1 and index 6, so -12 + 11 lands one semitone under the tonic. The
        /// tonic is added here, so octaveBase must not include it.
        /// </summary>
        public int Midi(int octaveBase, int degree)
        {
            int o = (int)Math.Floor(degree / 7.0);
            int idx = degree - o * 7;
            return octaveBase + Tonic + 12 * o + Scale[idx];
        }
    }

    public static Score Compose(SongSpec song)
    {
        var rng = new Rng(song.Seed);
        int mode = song.IsTutorial ? 0 : rng.Next(3);
        var key = new Key
        {
            Scale = Modes[mode],
            Tonic = rng.Next(12),
            Progression = rng.Pick(mode == 0 ? MajorProgressions : MinorProgressions),
        };
        int bpb = song.BeatsPerBar;
        double barSec = bpb * 60.0 / song.Bpm;

        // Sections: intro, blocks of four phrases (verse/chorus alternate), one break, outro.
        int intro = barSec < 1.8 ? 4 : 2;
        double target = song.IsTutorial ? 64 : rng.Range(66, 80);
        int blockBars = 4 * PhraseBars;
        // The 4 covers two break bars and two outro bars. At 120 bpm in four, a bar lasts 2 s and
        // the intro has 2 bars, so a 72 s target gives (36 - 2 - 4) / 8 = 3.75, rounded to 4
        // blocks.
        int blocks = Math.Max(2, (int)Math.Round((target / barSec - intro - 4) / blockBars));
        List<BarKind> kinds;
        while (true)
        {
            // The estimate is checked against the real layout, because the break is left out below
            // three blocks. Length is moved towards 62..88 s a block at a time, and shrinking
            // stops at two blocks.
            kinds = Layout(intro, blocks);
            double sec = kinds.Count * barSec + 2.0;
            if (sec > 88 && blocks > 2) { blocks--; continue; }
            if (sec < 62) { blocks++; continue; }
            break;
        }

        var score = new Score { Bpm = song.Bpm, BeatsPerBar = bpb, Bars = kinds.Count };
        score.Style = rng.Next(4);
        score.LeadTimbre = rng.Next(2);
        score.PlayerVoice = 0;
        score.OpponentVoice = song.Week;

        // Registers: the player sings around middle C; some opponents an octave lower.
        int voiceBase = 57 + Mod(key.Tonic - 57, 12) - key.Tonic;      // so that tonic lands in 57..68
        // The tonic is already subtracted from voiceBase because Key.Midi adds it back: tonic 0
        // gives base 60 and tonic 11 gives 48, so degree 0 sounds at 60 or 59.
        int oppBase = voiceBase + (song.Week is 2 or 4 or 7 ? -12 : 0);
        // Choruses add 0.2 after this clamp, so ComposePhrase can receive up to 1.2. Its chances
        // still stay below 1, as in 0.55 + 0.3 * 1.2 = 0.91.
        double density = song.IsTutorial ? 0 : Math.Clamp(0.25 + song.Week * 0.09 + rng.Range(-0.05, 0.05), 0, 1);

        int phrase = 0;
        int degreeCursor = 2;
        for (int bar = 0; bar < kinds.Count; bar += 1)
        {
            var kind = kinds[bar];
            if (kind is not (BarKind.Verse or BarKind.Chorus)) continue;
            // Phrases start at the first bar of each two-bar pair inside the blocks.
            int blockStart = FirstBarOfRun(kinds, bar);
            // The second bar of a pair is already filled by the phrase begun one bar earlier.
            if ((bar - blockStart) % PhraseBars != 0) continue;
            // In a block, phrases 0 and 2 go to the opponent, 1 and 3 to the player, and phrase 3
            // closes on the tonic. degreeCursor is passed by ref, so an answer starts near the
            // degree where the call ended.
            bool player = ((bar - blockStart) / PhraseBars) % 2 == 1;
            var notes = ComposePhrase(rng, song, key, score, bar, player, phrase, kind == BarKind.Chorus ? density + 0.2 : density,
                player ? voiceBase : oppBase, ref degreeCursor, endOnTonic: player && (bar - blockStart) / PhraseBars == 3);
            score.Sung.AddRange(notes);
            phrase++;
        }

        Arrange(rng, song, key, score, kinds);
        return score;
    }

    /// <summary>
    /// C#'s % keeps the sign of a: -57 % 12 is -9, and adding m before the second % turns it into
    /// 3.
    /// </summary>
    static int Mod(int a, int m) => ((a % m) + m) % m;

    static int FirstBarOfRun(List<BarKind> kinds, int bar)
    {
        // Start of the current block: blocks are runs of eight bars of one kind.
        int b = bar;
        while (b > 0 && kinds[b - 1] == kinds[bar]) b--;
        // Snaps to steps of eight bars from the start of the run, so two neighbouring blocks of
        // one kind would still count as two: bar 11 of a run belongs to the block starting at its
        // bar 8.
        return b + ((bar - b) / (4 * PhraseBars)) * 4 * PhraseBars;
    }

    static List<BarKind> Layout(int intro, int blocks)
    {
        var k = new List<BarKind>();
        for (int i = 0; i < intro; i++) k.Add(BarKind.Intro);
        for (int b = 0; b < blocks; b++)
        {
            var kind = b % 2 == 0 ? BarKind.Verse : BarKind.Chorus;
            for (int i = 0; i < 4 * PhraseBars; i++) k.Add(kind);
            // The break follows the first half, rounded down: after block 2 of 4, but after block
            // 1 of 3.
            if (blocks >= 3 && b == blocks / 2 - 1) { k.Add(BarKind.Break); k.Add(BarKind.Break); }
        }
        k.Add(BarKind.Outro); k.Add(BarKind.Outro);
        return k;
    }

    /// <summary>
    /// Stacks two thirds on the root without wrapping, so root 6 gives 6, 8, 10. The progression is
    /// indexed from the first bar of the song, not of the block, which keeps melody and backing on
    /// the same chord.
    /// </summary>
    static int[] ChordDegrees(Key key, int bar) { int r = key.Progression[bar % 4]; return new[] { r, r + 2, r + 4 }; }

    /// <summary>
    /// Works in a fixed order: onsets with tiers, pitches, gates, lanes, harmonies. Lane carries
    /// the scale degree until the lane step overwrites it. Returns the main notes in time order,
    /// followed by the harmonies.
    /// </summary>
    static List<SungNote> ComposePhrase(Rng rng, SongSpec song, Key key, Score score, int bar, bool player, int phraseId,
        double density, int octaveBase, ref int cursor, bool endOnTonic)
    {
        int bpb = song.BeatsPerBar;
        int beats = bpb * PhraseBars;
        int sustainStart = beats - 2;
        double sustainBeats = 1.5;
        double beat0 = bar * bpb;
        bool runsIn16ths = song.Bpm < 140;

        var onsets = new SortedDictionary<double, Tier> { [0] = Tier.Core };
        double holdAt = -1;
        if (song.IsTutorial)
        {
            for (int b = 1; b < sustainStart; b++) if (rng.Chance(0.55)) onsets[b] = Tier.Core;
        }
        else
        {
            // Run beats lie in 1..sustainStart - 1, clear of the opening note and the closing long
            // one.
            int runBeat = 1 + rng.Next(Math.Max(1, sustainStart - 1));
            int runBeat2 = density > 0.6 ? 1 + rng.Next(Math.Max(1, sustainStart - 1)) : -1;
            for (int b = 0; b < sustainStart; b++)
            {
                if (b > 0)
                {
                    if (rng.Chance(0.55 + 0.3 * density)) onsets[b] = Tier.Core;
                    else if (rng.Chance(0.5)) onsets[b] = Tier.Normal;
                    else if (rng.Chance(0.5)) onsets[b] = Tier.Hard;
                }
                if (rng.Chance(0.2 + 0.3 * density)) onsets[b + 0.5] = Tier.Normal;
                else if (rng.Chance(0.4)) onsets[b + 0.5] = Tier.Hard;
                if (b == runBeat || b == runBeat2)
                {
                    // TryAdd keeps an easier tier already set on this beat or half beat, so a run
                    // adds Hard notes without taking any from the lower difficulties.
                    onsets.TryAdd(b, Tier.Hard);
                    onsets.TryAdd(b + 0.5, Tier.Hard);
                    if (runsIn16ths) { onsets[b + 0.25] = Tier.Hard; onsets[b + 0.75] = Tier.Hard; }
                }
            }
            if (rng.Chance(0.3) && sustainStart >= 4)
            {
                holdAt = 1 + rng.Next(sustainStart - 3);
                // Leaves the hold a free beat to ring in. It starts at 1..3 when sustainStart is 6
                // and at 1 when it is 4, so the cleared beat ends before the closing note. ToList
                // is needed because the dictionary is changed during the loop.
                foreach (var p in onsets.Keys.Where(p => p > holdAt && p < holdAt + 1.0).ToList()) onsets.Remove(p);
                onsets[holdAt] = Tier.Core;
            }
        }
        onsets[sustainStart] = Tier.Core;

        // Pitches: chord tones on the beats, steps in between.
        var positions = onsets.Keys.ToList();
        var mains = new List<SungNote>();
        int d = cursor;
        foreach (double p in positions)
        {
            int barOf = bar + (int)(p / bpb);
            var chord = ChordDegrees(key, barOf);
            bool onBeat = Math.Abs(p - Math.Round(p)) < 1e-9;
            // Beats snap to a chord tone within reach of a jump of -2..2, while notes between
            // beats move one degree. The exact == is sound because sustainStart is a whole number
            // and the keys are quarter fractions.
            if (p == sustainStart && endOnTonic) d = NearestOf(d, new[] { 0, 7 });
            else if (onBeat) d = NearestChordTone(d + rng.Next(5) - 2, chord);
            else d += rng.Chance(0.5) ? 1 : -1;
            // Steps between beats can leave the -1..8 range; they are turned back to the tonic at
            // the near end.
            if (d > 8) d = 7;
            if (d < -1) d = 0;
            bool sustain = p == sustainStart || p == holdAt;
            mains.Add(new SungNote
            {
                Beat = beat0 + p, Midi = key.Midi(octaveBase, d), Player = player, Tier = onsets[p], Sustain = sustain,
                Vowel = sustain ? rng.Pick(new[] { 0, 3 }) : rng.Next(5), Phrase = phraseId, Lane = d, // lane holds the degree for now
            });
        }
        cursor = d;

        // Gates: every note ends a little before the next onset, so each onset starts from silence.
        for (int i = 0; i < mains.Count; i++)
        {
            var n = mains[i];
            double next = i + 1 < mains.Count ? mains[i + 1].Beat : beat0 + beats;
            double interval = (next - n.Beat) * score.BeatSec;
            double dur = n.Sustain ? Math.Min(n.Beat == beat0 + sustainStart ? sustainBeats : 1.0, next - n.Beat) * score.BeatSec : interval;
            // With a 0.5 s beat, a note half a beat before the next has a 0.25 s interval, a 0.05
            // s gap and a 0.2 s gate. The closing note has 1 s to itself and is held to 1.5 beats,
            // 0.75 s.
            double gap = Math.Clamp(0.2 * interval, 0.03, 0.07);
            n.GateSec = Math.Min(dur, interval - gap);
            // A hold squeezed by a close next note becomes a plain one: one 0.5 s beat less the
            // 0.07 s gap leaves 0.43 s.
            if (n.Sustain && n.GateSec < 0.45) n.Sustain = false;
        }

        // Lanes follow the pitch: the phrase's range is spread over the four lanes.
        int lo = mains.Min(m => m.Lane), hi = mains.Max(m => m.Lane);
        // A phrase spanning under four degrees keeps its exact steps and is shifted at random
        // within lanes 0..3. A wider one is scaled: over degrees 0..6, degree 2 goes to lane 1 and
        // degree 4 to lane 2.
        int offset = hi - lo < 3 ? rng.Next(3 - (hi - lo) + 1) : 0;
        foreach (var m in mains)
            m.Lane = hi - lo < 3 ? m.Lane - lo + offset : (int)Math.Round((m.Lane - lo) * 3.0 / (hi - lo));

        // Two-note chords: a harmony a third below on some beats.
        var result = new List<SungNote>(mains);
        if (!song.IsTutorial)
        {
            foreach (var m in mains)
            {
                bool onBeat = Math.Abs(m.Beat - Math.Round(m.Beat)) < 1e-9;
                if (!onBeat || m.Tier == Tier.Hard) continue;
                Tier? t = rng.Chance(0.12) ? Tier.Normal : rng.Chance(0.18 + 0.1 * density) ? Tier.Hard : null;
                if (t == null) continue;
                // Lane no longer holds the degree, so it is recovered from the pitch; two degrees
                // down is then a third inside the scale.
                int degree = DegreeOf(key, octaveBase, m.Midi);
                // Main ties the harmony to its note, and Charts.Select drops it when that note is
                // dropped. The lane is two away from the main one (0 to 2, 1 to 3, 2 to 0, 3 to
                // 1), so a chord can't put both notes in one lane.
                result.Add(new SungNote
                {
                    Beat = m.Beat, GateSec = m.GateSec, Midi = key.Midi(octaveBase, degree - 2), Player = player, Tier = t.Value,
                    Sustain = m.Sustain, Vowel = m.Vowel, Phrase = phraseId, Main = m, Lane = m.Lane >= 2 ? m.Lane - 2 : m.Lane == 1 ? 3 : 2,
                });
            }
        }
        return result;
    }

    /// <summary>
    /// Inverse of Key.Midi by search. The melody stays within degrees -1..8, well inside the range,
    /// and the ascending scale gives one match at most.
    /// </summary>
    static int DegreeOf(Key key, int octaveBase, int midi)
    {
        for (int d = -14; d < 21; d++) if (key.Midi(octaveBase, d) == midi) return d;
        throw new InvalidOperationException("pitch outside the scale");
    }

    static int NearestChordTone(int d, int[] chord)
    {
        int best = d, bestDist = int.MaxValue;
        for (int o = -14; o <= 14; o += 7)
            foreach (int c in chord)
            {
                int cand = c + o, dist = Math.Abs(cand - d);
                // The strict < lets the first candidate win a tie: for d = 3 and chord 0, 2, 4 the
                // result is 2. The window of ten degrees holds at least one octave of any chord
                // tone, so a match is found.
                if (dist < bestDist && cand >= -1 && cand <= 8) { best = cand; bestDist = dist; }
            }
        return best;
    }

    static int NearestOf(int d, int[] options) => options.OrderBy(o => Math.Abs(o - d)).First();

    static void Arrange(Rng rng, SongSpec song, Key key, Score score, List<BarKind> kinds)
    {
        int bpb = song.BeatsPerBar;
        bool waltz = bpb == 3;
        bool fastHats = song.Bpm < 130;
        int bassBase = 36 + Mod(key.Tonic - 36, 12) - key.Tonic;
        int padBase = bassBase + 12 + 12;
        for (int bar = 0; bar < kinds.Count; bar++)
        {
            var kind = kinds[bar];
            double b0 = bar * bpb;
            var chord = ChordDegrees(key, bar);
            int root = key.Midi(bassBase, chord[0]);
            bool last = bar == kinds.Count - 1;
            bool firstOutro = kind == BarKind.Outro && (bar == 0 || kinds[bar - 1] != BarKind.Outro);
            if (kind == BarKind.Outro)
            {
                // The first outro bar writes a chord two bars long; the bar after it adds nothing.
                if (!firstOutro) continue;
                // Final chord on the tonic, ringing into the tail.
                score.Bass.Add(new Tone(b0, bpb * 2, key.Midi(bassBase, 0), 0.9f));
                foreach (int dgr in new[] { 0, 2, 4, 7 }) score.Pad.Add(new Tone(b0, bpb * 2, key.Midi(padBase, dgr), 0.8f));
                score.Drums.Add(new DrumHit(b0, Drum.Kick, 1f));
                score.Drums.Add(new DrumHit(b0, Drum.HatOpen, 0.7f));
                continue;
            }
            // Pads on every bar.
            foreach (int dgr in chord) score.Pad.Add(new Tone(b0, bpb, key.Midi(padBase, dgr), kind == BarKind.Break ? 0.9f : 0.7f));
            // Bass.
            switch (kind)
            {
                case BarKind.Intro:
                case BarKind.Break:
                    score.Bass.Add(new Tone(b0, bpb, root, 0.7f));
                    break;
                case BarKind.Verse:
                    // Here root is a MIDI pitch, so + 7 means seven semitones, a fifth. In the
                    // arpeggio below, + 7 is added to a degree and means an octave.
                    if (waltz) { score.Bass.Add(new Tone(b0, 1, root, 0.9f)); score.Bass.Add(new Tone(b0 + 1, 1, root + 7, 0.6f)); score.Bass.Add(new Tone(b0 + 2, 1, root + 7, 0.6f)); }
                    else { score.Bass.Add(new Tone(b0, 1.5, root, 0.9f)); score.Bass.Add(new Tone(b0 + 1.5, 1, root, 0.7f)); score.Bass.Add(new Tone(b0 + 2.5, 1.5, root + 7, 0.7f)); }
                    break;
                case BarKind.Chorus:
                    for (int e = 0; e < bpb * 2; e++) score.Bass.Add(new Tone(b0 + e * 0.5, 0.45, e % 2 == 0 ? root : root + 12, e % 2 == 0 ? 0.9f : 0.6f));
                    break;
            }
            // Plucked arpeggio in the intro and choruses.
            if (kind is BarKind.Intro or BarKind.Chorus || (kind == BarKind.Verse && score.Style % 2 == 1))
            {
                // Six steps fill a three-beat bar exactly; a four-beat bar has eight, so the last
                // two repeat the opening pair.
                int[] arp = { chord[0], chord[1], chord[2], chord[0] + 7, chord[2], chord[1] };
                int steps = bpb * 2;
                for (int e = 0; e < steps; e++)
                    score.Pluck.Add(new Tone(b0 + e * 0.5, 0.5, key.Midi(padBase + 12, arp[e % arp.Length]), kind == BarKind.Verse ? 0.4f : 0.6f));
            }
            // Drums.
            if (song.IsTutorial && kind != BarKind.Intro)
            {
                // Tutorial bars after the intro get this plain beat and skip the patterns below.
                for (int q = 0; q < bpb; q++) score.Drums.Add(new DrumHit(b0 + q, q % 2 == 0 ? Drum.Kick : Drum.Snare, 0.7f));
                for (int q = 0; q < bpb; q++) score.Drums.Add(new DrumHit(b0 + q + 0.5, Drum.HatClosed, 0.4f));
                continue;
            }
            switch (kind)
            {
                case BarKind.Intro:
                    score.Drums.Add(new DrumHit(b0, Drum.Kick, 0.8f));
                    for (int e = 0; e < bpb * 2; e++) score.Drums.Add(new DrumHit(b0 + e * 0.5, Drum.HatClosed, e % 2 == 0 ? 0.45f : 0.3f));
                    bool lastIntro = bar + 1 < kinds.Count && kinds[bar + 1] != BarKind.Intro;
                    if (lastIntro) { score.Drums.Add(new DrumHit(b0 + bpb - 1, Drum.Snare, 0.6f)); score.Drums.Add(new DrumHit(b0 + bpb - 0.5, Drum.Tom, 0.7f)); }
                    break;
                case BarKind.Break:
                    for (int q = 0; q < bpb; q++) score.Drums.Add(new DrumHit(b0 + q, Drum.HatClosed, 0.35f));
                    break;
                case BarKind.Verse:
                case BarKind.Chorus:
                    bool chorus = kind == BarKind.Chorus;
                    if (waltz)
                    {
                        score.Drums.Add(new DrumHit(b0, Drum.Kick, 1f));
                        score.Drums.Add(new DrumHit(b0 + 1, chorus ? Drum.Snare : Drum.HatClosed, 0.55f));
                        score.Drums.Add(new DrumHit(b0 + 2, chorus ? Drum.Snare : Drum.HatClosed, 0.5f));
                        for (int e = 0; e < 3; e++) score.Drums.Add(new DrumHit(b0 + e + 0.5, Drum.HatClosed, 0.3f));
                    }
                    else
                    {
                        score.Drums.Add(new DrumHit(b0, Drum.Kick, 1f));
                        score.Drums.Add(new DrumHit(b0 + 2, Drum.Kick, 0.9f));
                        if (chorus) score.Drums.Add(new DrumHit(b0 + 1.5, Drum.Kick, 0.7f));
                        // The one random draw in the arrangement. It comes after the melody is
                        // finished, so it can't alter the phrases.
                        if (rng.Chance(0.4)) score.Drums.Add(new DrumHit(b0 + 2.5, Drum.Kick, 0.6f));
                        score.Drums.Add(new DrumHit(b0 + 1, Drum.Snare, 0.9f));
                        score.Drums.Add(new DrumHit(b0 + 3, Drum.Snare, 0.9f));
                        if (chorus) { score.Drums.Add(new DrumHit(b0 + 1, Drum.Clap, 0.6f)); score.Drums.Add(new DrumHit(b0 + 3, Drum.Clap, 0.6f)); }
                        double step = chorus && fastHats ? 0.25 : 0.5;
                        // Steps of 0.25 and 0.5 are exact in binary, so h lands precisely on the
                        // beats. Hits on the beat are louder, and a chorus opens the hat at 3.5.
                        for (double h = 0; h < bpb - 1e-9; h += step)
                        {
                            if (chorus && Math.Abs(h - 3.5) < 1e-9) { score.Drums.Add(new DrumHit(b0 + h, Drum.HatOpen, 0.45f)); continue; }
                            score.Drums.Add(new DrumHit(b0 + h, Drum.HatClosed, Math.Abs(h - Math.Round(h)) < 1e-9 ? 0.5f : 0.32f));
                        }
                    }
                    if (last) break;
                    break;
            }
        }
    }
}
