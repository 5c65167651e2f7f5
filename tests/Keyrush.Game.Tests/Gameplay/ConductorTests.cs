/*
 * Checks how the conductor turns time into beats, hands out chart rows and decides when a song is
 * over. The beat tests pass a song time and a scene time straight to UpdateBeatClock, so they
 * control each frame exactly. The chart tests pull rows one call at a time through getNextNotes,
 * and the end tests place or play a clip on the music player that the conductor reads. Each test
 * creates a TestWorld before any scene object, and steps its host where components need frames to
 * run.
 */
using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Tests.Gameplay;

public class ConductorBeatTests
{
    /// <summary>
    /// Beat 0 lies 0.225 s into the song, so at 120 BPM the beats fall at 0.225, 0.725, 1.225,
    /// 1.725 and 2.225 s.
    /// </summary>
    const float Offset = 0.225f;

    static MusicController ConductorAt(int bpm)
    {
        var (c, _) = SongFixtures.Conductor();
        c.SetChart(SongFixtures.Chart(bpm, 0));
        // The song clock fires no beat while this is off, so tests of that clock set it by hand.
        c.canStartGame = true;
        return c;
    }

    /// <summary>
    /// The step to 1.9 s passes beat 2 (1.225) and beat 3 (1.725) together: the event fires once,
    /// yet beatIndex goes from 2 to 4, so a late frame causes no burst of ticks.
    /// </summary>
    [Fact]
    public void Beats_follow_the_song_clock_after_the_offset_and_a_late_frame_fires_once()
    {
        using var w = new TestWorld();
        var c = ConductorAt(120);
        int fired = 0;
        c.onBPMTick += bpm => { Assert.Equal(120, bpm); fired++; };
        // (song time, fires, next beat number afterwards)
        var steps = new (float t, bool fires, int next)[]
        {
            (0.15f, false, 0), (0.22f, false, 0), (0.23f, true, 1), (0.5f, false, 1), (0.72f, false, 1),
            (0.73f, true, 2), (0.8f, false, 2), (1.9f, true, 4), (2.0f, false, 4), (2.2f, false, 4), (2.23f, true, 5),
        };
        foreach (var (t, fires, next) in steps)
        {
            int before = fired;
            // The scene time is held at 100, so a clock that followed it instead of the song time
            // would not match the table.
            Assert.Equal(fires, c.UpdateBeatClock(t, 100f));
            Assert.Equal(fires ? before + 1 : before, fired);
            Assert.Equal(next, c.beatIndex);
        }
    }

    [Theory]
    [InlineData(120)]
    [InlineData(267)]
    [InlineData(280)]
    [InlineData(300)]
    [InlineData(400)]
    public void Every_beat_fires_exactly_once_at_any_tempo(int bpm)
    {
        using var w = new TestWorld();
        var c = ConductorAt(bpm);
        var fireTimes = new List<double>();
        const double frame = 1.0 / 64;
        for (int k = 0; 0.1 + k * frame < 10.0; k++)
        {
            double t = 0.1 + k * frame;
            if (c.UpdateBeatClock((float)t, 100f)) fireTimes.Add(t);
        }
        double beat = 60.0 / bpm;
        // Counts the beats due by 10 s minus one frame: at 120 BPM, floor(9.759 / 0.5) + 1 = 20.
        // The last sampled frame lies somewhere in the final 1/64 s, so one more beat may fit,
        // which is why the range allows expected + 1.
        int expected = (int)Math.Floor((10.0 - frame - Offset) / beat) + 1;
        Assert.InRange(fireTimes.Count, expected, expected + 1);
        for (int j = 0; j < fireTimes.Count; j++)
        {
            double beatTime = Offset + j * beat;
            // Beat j fires in the first frame past it, never a frame later and never skipped.
            Assert.InRange(fireTimes[j] - beatTime, 0, frame + 1e-4);
        }
    }

    /// <summary>
    /// With the song at 0 or 0.05 s, the second argument drives the beat. The jump from 0.5 to 1.9
    /// passes three beats but ticks the listener once, so preStartBeatIndex reaches 4 while the
    /// listener has counted 2.
    /// </summary>
    [Fact]
    public void Before_the_song_moves_the_beat_follows_the_scene_clock_and_ticks_listeners()
    {
        using var w = new TestWorld();
        var (c, _) = SongFixtures.Conductor();
        c.SetChart(SongFixtures.Chart(120, 0));
        var listenerObj = new SceneObject("Speaker");
        var listener = listenerObj.AddComponent<CountingTick>();
        c.listTick.Add(listenerObj);
        w.Host.Step(); // start pass subscribes the listener
        Assert.False(c.UpdateBeatClock(0f, 0.2f));
        Assert.True(c.UpdateBeatClock(0f, 0.23f));
        Assert.False(c.UpdateBeatClock(0.05f, 0.5f));
        Assert.True(c.UpdateBeatClock(0.05f, 1.9f));
        Assert.Equal(4, c.preStartBeatIndex);
        Assert.Equal(2, listener.count);
        // On the song clock nothing fires until the audio is ready.
        Assert.False(c.UpdateBeatClock(5f, 5f));
    }

    [Fact]
    public void Standalone_ticker_counts_beats_by_frame_time()
    {
        using var w = new TestWorld();
        var so = new SceneObject("Ticker");
        var listener = so.AddComponent<CountingTick>();
        var ticker = so.AddComponent<BPMTick>();
        ticker.bpm = 120;
        ticker.listTick.Add(so);
        w.Host.RunSeconds(2.0);
        // Beats at 0, 0.5, 1.0, 1.5 (and the one just past 2.0 s is not reached yet).
        Assert.Equal(4, listener.count);
    }
}

public sealed class CountingTick : Component, ITickListener
{
    public int count;
    public void Tick(int bpm) => count++;
}

public class ConductorChartTests
{
    /// <summary>
    /// Each chart entry is a start time and a number of groups. Groups are numbered through the
    /// whole chart, so the rows hold 1, then 2, then 3 and 4, then 5 in the second segment.
    /// </summary>
    [Fact]
    public void getNextNotes_hands_out_one_row_a_call_in_order_across_segments()
    {
        using var w = new TestWorld();
        var (c, _) = SongFixtures.Conductor();
        c.SetChart(SongFixtures.Chart(120, 5,
            [(1.0f, 1), (1.0f, 1), (2.0f, 2)],
            [(3.0f, 1)]));
        // (time, groups in the row handed out; 0 for none, first group's num)
        var steps = new (float time, int groups, int num)[]
        {
            (0.5f, 0, 0), (0.999f, 0, 0),
            (1.0f, 1, 1),   // a time equal to the start time hands the row out
            (1.0f, 1, 2),   // the second row of the same time comes on the next call, not with the first
            (1.5f, 0, 0),
            (9.0f, 2, 3),   // a chord row comes whole
            (9.0f, 1, 5),   // after the last row of a segment: the first row of the next
            (9.0f, 0, 0), (99f, 0, 0),
        };
        foreach (var (time, groups, num) in steps)
        {
            var row = c.getNextNotes(false, time);
            if (groups == 0) { Assert.Null(row); continue; }
            Assert.NotNull(row);
            Assert.Equal(groups, row!.Count);
            Assert.Equal(num, row[0].num);
            Assert.True(row[0].notes[0].isTaken);
        }
        // Resetting must both clear the taken marks and rewind to the first row; otherwise a
        // replay would begin with used notes or with nothing left to hand out.
        c.resetData();
        Assert.False(c.levelData!.segments[0].notes[0][0].notes[0].isTaken);
        Assert.Equal(1, c.getNextNotes(false, 1.0f)![0].num);
    }

    [Fact]
    public void Empty_rows_and_segments_are_skipped_without_failing()
    {
        using var w = new TestWorld();
        var (c, _) = SongFixtures.Conductor();
        var chart = SongFixtures.Chart(120, 2, [], [(1.0f, 0), (1.0f, 1)]);
        c.SetChart(chart);
        List<Keyrush.Game.Gameplay.Charts.ChartGroup>? row = null;
        // Passing over an empty row or segment may use up a call that returns null, so the real
        // row only has to arrive within four calls.
        for (int i = 0; i < 4 && row == null; i++) row = c.getNextNotes(false, 2f);
        Assert.NotNull(row);
        Assert.Single(row!);
        Assert.Null(c.getNextNotes(false, 5f));
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(2, 0)]
    [InlineData(400, 150)]
    public void Bonus_rows_are_limited_by_the_note_count(int numNote, int max)
    {
        using var w = new TestWorld();
        var (c, _) = SongFixtures.Conductor();
        c.SetChart(SongFixtures.Chart(120, numNote));
        Assert.Equal(max, c.maxNoteBonus);
        int handed = 0;
        // Asks five times more than the limit allows, so handing out too many rows would show up
        // in the count. Each bonus row holds two to four groups.
        for (int i = 0; i < max + 5; i++)
            if (c.getNextNotes(true, 1000f + i) is { } rows) { handed++; Assert.InRange(rows.Count, 2, 4); }
        Assert.Equal(max, handed);
    }
}

public class ConductorEndTests
{
    /// <summary>
    /// Notes stop at 2.86875 - 1 = 1.86875 s, so 1.80 still allows them and 1.90 does not. The song
    /// itself ends between 2.86 and 2.87.
    /// </summary>
    [Theory]
    [InlineData(1.80f, false, true)]
    [InlineData(1.90f, false, false)]
    [InlineData(2.86f, false, false)]
    [InlineData(2.87f, true, false)]
    public void CheckEndSong_stops_notes_a_second_early_and_ends_two_frames_and_a_tenth_before_the_end(float time, bool ends, bool notesGoOn)
    {
        using var w = new TestWorld();
        var (c, player) = SongFixtures.Conductor();
        w.Host.Step();
        player.instSource!.Clip = AudioClip.Create("inst", new float[44100 * 3 * 2]);
        player.instSource.Time = time;
        c.resetData();
        // end = 3 - 2 x (1/64) - 0.1 = 2.86875
        Assert.Equal(ends, c.CheckEndSong());
        Assert.Equal(notesGoOn, c.CanGenerateNextNote());
    }

    [Fact]
    public void The_song_ends_when_the_instrumental_has_finished_by_itself()
    {
        using var w = new TestWorld();
        var (c, player) = SongFixtures.Conductor();
        w.Host.Step();
        player.song = SongFixtures.Song("s", hasVocal: false);
        // Half a second of interleaved stereo samples at 44.1 kHz, short enough to play out well
        // within the three seconds allowed below.
        player.instSource!.Clip = AudioClip.Create("inst", new float[44100 / 2 * 2]);
        player.Play();
        Assert.False(c.CheckEndSong());
        Assert.True(w.Host.RunUntil(() => !player.instSource.IsPlaying, 3));
        Assert.True(player.HasFinished());
        Assert.True(c.CheckEndSong());
        Assert.False(c.CanGenerateNextNote());
    }

    /// <summary>
    /// Without a clip there is no length to measure against, so the song must count as not ended.
    /// </summary>
    [Fact]
    public void No_clip_means_no_end()
    {
        using var w = new TestWorld();
        var (c, _) = SongFixtures.Conductor();
        w.Host.Step();
        Assert.False(c.CheckEndSong());
    }
}
