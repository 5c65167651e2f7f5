/*
 * Tests what single touches do to notes, score, combo, health and the miss count, on a playfield
 * where nothing moves by itself. The helper starts a song without autoplay, waits for play, then
 * stops spawning and movement. Tests place notes relative to the tap line and touch them through
 * scripted input or by calling the note directly. Scripted input is seen at the next host step, so
 * a step must come before the assertions, while direct calls act at once. Health is compared with
 * a value read beforehand.
 */
using System.Numerics;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>
/// A song in play with the playfield frozen: no more spawning, speed 0, the container at rest, so notes
/// can be placed by hand and touched through the scripted input.
/// </summary>
sealed class FrozenField : IDisposable
{
    public readonly GameFixture F = new();
    public readonly GameController Gc;

    public FrozenField(int difficulty = 1)
    {
        Gc = F.Load("mira-vox_paper-lanterns", difficulty, autoplay: false, silentAudio: true);
        Assert.True(F.RunUntil(() => Gc.gameState == GameState.PLAYING, 10));
        // Spawning stops before the notes are cleared, so the step below cannot bring in new ones.
        Gc.musicController!.SetCanGenerateNextNote(false);
        // Loops over a copy, since releasing a note may change activeNotes, and changing a list
        // while it is enumerated throws.
        foreach (var n in Gc.activeNotes.ToArray()) { n.SceneObject.SetActive(false); Gc.NoteReleased(n); }
        Gc.boxSpeed = 0;
        // With the container at the origin, Place can set a note's local height straight from
        // TapLineY.
        Gc.boxsContainer!.Transform.LocalPosition = Vector3.Zero;
        F.Host.Step();
        // The song may have run for some frames before it was frozen, so the combo is put back to
        // a known start.
        Gc.combo = 0;
    }

    /// <summary>
    /// Spawns a note through the game's own path, then moves it aboveLine units above the tap line,
    /// or below it for a negative value, keeping the lane's x. The default height of 1.6 makes a
    /// short note; the tests use 6 and more for holds.
    /// </summary>
    public BoxBase Place(int lane, float aboveLine, float height = 1.6f, bool player = true)
    {
        var notes = new List<ChartNote> { new(lane, 1, 0, 0) };
        Gc.spawnNote(notes, new List<ChartNote>(), 1, 0, 1, height, player, lane, 0, true, 0);
        var box = Gc.lastSpawnedNote!;
        var p = box.Transform.LocalPosition;
        box.Transform.LocalPosition = new Vector3(p.X, Gc.TapLineY + aboveLine, p.Z);
        return box;
    }

    /// <summary>
    /// Gives the point for a scripted finger, using the same lane and height measure as Place, so
    /// equal arguments meet at the same spot.
    /// </summary>
    public Vector2 Screen(int lane, float aboveLine = 0)
    {
        var x = Gc.defaulBoxPos[lane]!.Position.X;
        return Gc.mainCamera!.WorldToScreen(new Vector2(x, Gc.TapLineY + aboveLine));
    }

    public int Health => Gc.healthBar!.health;

    public void Dispose() => F.Dispose();
}

public class TouchTests
{
    [ContentFact]
    public void Touch_order_in_one_frame_note_then_empty_tap_and_empty_tap_then_note()
    {
        using var z = new FrozenField();
        // Note first (finger 0), empty tap after it (finger 1): the hit is not punished.
        var a = z.Place(0, 0);
        int h0 = z.Health;
        z.F.Host.Input.Begin(0, z.Screen(0));
        z.F.Host.Input.Begin(1, z.Screen(2));
        z.F.Host.Step();
        Assert.True(a.isTouched);
        Assert.Equal(h0 + GameConfig.HINSAM, z.Health);
        // Both fingers are lifted and two frames pass, so that the next Begin calls start new
        // touches.
        z.F.Host.Input.End(0); z.F.Host.Input.End(1); z.F.Host.Step(2);

        // Empty tap first (finger 0), then a note (finger 1): the empty tap costs health and the combo.
        var b = z.Place(3, 0);
        int h1 = z.Health;
        z.F.Host.Input.Begin(0, z.Screen(1));
        z.F.Host.Input.Begin(1, z.Screen(3));
        z.F.Host.Step();
        Assert.True(b.isTouched);
        // Both effects land in one frame: the empty tap costs HDCSAM and the note still earns
        // HINSAM.
        Assert.Equal(h1 - GameConfig.HDCSAM + GameConfig.HINSAM, z.Health);
        Assert.Equal(0, z.Gc.missCount);
    }

    [ContentFact]
    public void Lane_keys_play_chords_and_holds_on_the_tap_line()
    {
        using var z = new FrozenField();
        var left = z.Place(0, 0);
        var hold = z.Place(2, 0, height: 6f);
        z.F.Host.Input.Press(Engine.Inputs.Key.D);
        z.F.Host.Input.Press(Engine.Inputs.Key.Up);
        z.F.Host.Step();
        Assert.True(left.isTouched && hold.isTouched);
        // The key stays down for these frames, so the hold must last until the release below.
        z.F.Host.Step(5);
        Assert.False(hold.isEnded);
        z.F.Host.Input.Release(Engine.Inputs.Key.Up);
        z.F.Host.Step();
        Assert.True(hold.isEnded);
        Assert.Equal(0, z.Gc.missCount);
    }

    [ContentFact]
    public void A_finger_that_slides_off_a_hold_ends_it_and_one_that_stays_keeps_holding()
    {
        using var z = new FrozenField();
        var slide = z.Place(0, 0, height: 6f);
        var stay = z.Place(3, 0, height: 6f);
        z.F.Host.Input.Begin(0, z.Screen(0));
        z.F.Host.Input.Begin(1, z.Screen(3));
        z.F.Host.Step();
        Assert.True(slide.canTouchLong && stay.canTouchLong);
        z.F.Host.Step(3);
        Assert.False(slide.isEnded);
        // The finger moves to lane 1 without lifting, so this hold ends because of position and
        // not because its touch ended.
        z.F.Host.Input.Move(0, z.Screen(1));
        z.F.Host.Step();
        Assert.True(slide.isEnded);
        Assert.False(stay.isEnded);
        z.F.Host.Input.End(1);
        z.F.Host.Step();
        Assert.True(stay.isEnded);
    }

    /// <summary>
    /// The scores are written as sums that show the rule. The first row is PERFECT and raises the
    /// combo from 3 to 4, so it pays (4 + 2) + 1 + difficulty 2 = 9. The last row pays 5 for the
    /// held length of 8, 1 + 2 for a PERFECT at combo 1, and difficulty 1, also 9. Health is one
    /// unit for the touch, plus one or two for the held length.
    /// </summary>
    public static IEnumerable<object[]> ScoreCases() => new[]
    {
        // kind, distance from the line, combo before, difficulty, held length -> score, health units
        new object[] { "short", 0.5f, 3, 2, 0f, (4 + 2) + 1 + 2, 1 },
        new object[] { "short", 1.5f, 3, 1, 0f, 2 + 1 + 1, 1 },
        new object[] { "short", 3.0f, 3, 0, 0f, 1 + 1 + 0, 1 },
        new object[] { "short", -4.5f, 3, 1, 0f, 0 + 1 + 1, 1 },
        new object[] { "long", 1.5f, 0, 1, 4.0f, 3 + 2 + 1, 1 + 1 },
        new object[] { "long", 0f, 0, 1, 8.0f, 5 + 3 + 1, 1 + 2 },
    };

    [ContentTheory]
    [MemberData(nameof(ScoreCases))]
    public void Scoring_and_health_of_hits(string kind, float distance, int comboBefore, int difficulty, float held, int score, int healthUnits)
    {
        using var z = new FrozenField();
        // The field was loaded at difficulty 1, so the case's own value has to be set before the
        // touch is scored.
        LevelController.ins!.gameDifficultMode = (LevelController.Difficulty)difficulty;
        z.Gc.combo = comboBefore;
        var n = z.Place(1, distance, kind == "long" ? 10f : 1.6f);
        int s0 = z.Gc.score, h0 = z.Health;
        // The first argument is the offset from the note to the line, so a note 1.5 above it
        // passes -1.5.
        Assert.True(n.touchedBox(z.Gc.TapLineY - n.Transform.Position.Y, 0));
        if (kind == "long")
        {
            // The note is 10 high but held for only 4 or 8, so the expected points follow the held
            // part and not the full height.
            n.longTouchedBox(held);
            n.touchEnd();
        }
        Assert.Equal(score, z.Gc.score - s0);
        Assert.Equal(healthUnits * GameConfig.HINSAM, z.Health - h0);
        // A second touch is refused, so one note cannot score twice.
        Assert.False(n.touchedBox(0, 0));
    }

    /// <summary>
    /// The cost grows with the height but stops at three units: heights of 8 and 30 cost the same.
    /// </summary>
    [ContentTheory]
    [InlineData(1.6f, 1)]
    [InlineData(8f, 3)]
    [InlineData(30f, 3)]
    public void A_missed_note_costs_its_length_in_health_units(float height, int units)
    {
        using var z = new FrozenField();
        z.Gc.combo = 5;
        int h0 = z.Health;
        z.Place(2, -3f, height);
        z.F.Host.Step();
        Assert.Equal(1, z.Gc.missCount);
        Assert.Equal(0, z.Gc.combo);
        // Health does not go below 0, so the expected value has the same floor.
        Assert.Equal(Math.Max(0, h0 - units * GameConfig.HDCSAM), z.Health);
    }

    [ContentFact]
    public void An_empty_tap_costs_health_and_the_combo_but_is_not_a_miss()
    {
        using var z = new FrozenField();
        z.Gc.combo = 7;
        int h0 = z.Health;
        z.F.Host.Input.Begin(0, z.Screen(2));
        z.F.Host.Step();
        Assert.Equal(h0 - GameConfig.HDCSAM, z.Health);
        Assert.Equal(0, z.Gc.combo);
        Assert.Equal(0, z.Gc.missCount);
        // A tap far from the tap line is not an empty tap.
        z.F.Host.Input.End(0); z.F.Host.Step(2);
        z.F.Host.Input.Begin(0, z.Screen(2, 3f));
        z.F.Host.Step();
        // Still one HDCSAM below the start: the first tap was charged and this one was not.
        Assert.Equal(h0 - GameConfig.HDCSAM, z.Health);
    }

    [ContentFact]
    public void Judging_combo_text_and_perfect_count_follow_the_grades()
    {
        using var z = new FrozenField();
        var grades = new List<HitQuality>();
        foreach (float d in new[] { 0f, 0.2f, -0.5f, 1.5f, 0f })
        {
            var n = z.Place(0, d);
            // The offset passed is 0 for all five notes, yet the one placed 1.5 above the line is
            // graded GOOD. The grade therefore comes from the note's own position and not from
            // this argument.
            n.touchedBox(0, 0);
            grades.Add(n.hitQuality);
        }
        Assert.Equal(new[] { HitQuality.PERFECT, HitQuality.PERFECT, HitQuality.PERFECT, HitQuality.GOOD, HitQuality.PERFECT }, grades);
        Assert.Equal(4, z.Gc.perfectCount);
        // The GOOD breaks the combo built by three PERFECTs, and the last PERFECT starts it again
        // at 1.
        Assert.Equal(1, z.Gc.combo);
        Assert.Equal(5, z.Gc.judgedCount);
        Assert.Equal(100f, z.Gc.GetAccuracy());
        // 4 perfects of 5 judged notes give 80, while accuracy stays at 100 because it counts
        // misses and not grades.
        Assert.Equal(80f, z.Gc.GetPerfectPercent());
    }

    [ContentFact]
    public void An_opponent_note_past_the_bottom_trigger_in_a_long_frame_plays_itself_and_is_no_miss()
    {
        using var z = new FrozenField();
        int h0 = z.Health;
        // Same height and distance below the line as the short player note that costs one unit
        // when missed; here health must not change.
        var op = z.Place(1, -3f, 1.6f, player: false);
        z.F.Host.Step();
        Assert.True(op.isTouched);
        Assert.Equal(0, z.Gc.missCount);
        Assert.Equal(h0, z.Health);
    }

    [ContentFact]
    public void A_reused_note_starts_clean_and_keeps_a_touch_made_right_after_it_was_placed()
    {
        using var z = new FrozenField();
        var first = z.Place(0, 0);
        var second = z.Place(1, 0);
        Assert.Same(first, second.previousBox);
        // Leaves touch state on the first note, so anything not cleared would show if its object
        // is the one reused.
        first.touchedBox(0, 0);
        // Both leave the screen and go back to their pool.
        first.Transform.LocalPosition = new Vector3(first.Transform.LocalPosition.X, -30, 0);
        second.Transform.LocalPosition = new Vector3(second.Transform.LocalPosition.X, -30, 0);
        z.F.Host.Step();
        Assert.False(first.SceneObject.ActiveSelf);
        var again = z.Place(2, 0);
        // Which of the two objects the pool hands back is not fixed, so either is accepted.
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        Assert.False(again.isTouched || again.isEnded || again.isJudged || again.canTouchLong);
        Assert.True(again.icon!.SceneObject.ActiveSelf);
        // A reused object that pointed to itself would make a walk along previousBox endless.
        Assert.True(again.previousBox == null || !ReferenceEquals(again.previousBox, again));
        Assert.Null(again.nextBox);
        // A touch in the very next frames is kept.
        z.F.Host.Input.Begin(0, z.Screen(2));
        // Three frames are run, so a reset that came late would show up as a lost touch.
        z.F.Host.Step(3);
        Assert.True(again.isTouched);
    }

    [ContentFact]
    public void The_touch_order_sorts_by_height_then_spawn_number_and_a_note_equals_itself()
    {
        using var z = new FrozenField();
        var a = z.Place(0, 0.3f);
        var b = z.Place(0, 0.3f);
        var c = z.Place(0, 0.1f);
        var cmp = GameController.NoteHeightComparer.Instance;
        Assert.Equal(0, cmp.Compare(a, a));
        // At equal heights the spawn number decides, so the note placed earlier comes first.
        Assert.True(cmp.Compare(a, b) < 0 && cmp.Compare(b, a) > 0);
        // a is in the list twice because a sort may compare an element with itself and needs 0 for
        // it. The lower note c comes first, then both a, then b.
        var list = new List<BoxBase> { b, a, c, a };
        list.Sort(cmp);
        Assert.Equal(new[] { c, a, a, b }, list);
    }
}
