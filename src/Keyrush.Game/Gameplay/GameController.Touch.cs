/*
 * Matches touches to notes, judges hits and misses, and plays the lane effects. After the notes
 * have moved, StepFrame calls HandleTouches, which sends each touch to HandleTouch; that finds
 * notes with getBoxTouched and acts on them by touch phase. Notes are tested at the tap line's
 * height, not the finger's, so only the X of a touch selects a note. Long notes held in the last
 * frame but not covered in this one are ended, which is why heldNotes is carried from frame to
 * frame.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Engine.Inputs;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.Presentation;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

// Touch matching, judging, score, misses, accuracy and the lane effects.
public partial class GameController
{
    /// <summary>Notes touched or held in the previous frame.</summary>
    public readonly List<BoxBase> heldNotes = new();
    readonly List<BoxBase> touchedThisFrame = new();
    /// <summary>
    /// The one result list of getBoxTouched, cleared on every call. Use its contents before the
    /// next call and do not keep the returned list.
    /// </summary>
    readonly List<BoxBase> found = new();

    /// <summary>Lowest note first; the same note compares equal, two notes at one height by spawn number.</summary>
    public sealed class NoteHeightComparer : IComparer<BoxBase>
    {
        public static readonly NoteHeightComparer Instance = new();
        public int Compare(BoxBase? a, BoxBase? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            int c = a.Transform.LocalPosition.Y.CompareTo(b.Transform.LocalPosition.Y);
            // List.Sort is not stable, so notes of one row at the same height need the spawn
            // number to come out in a fixed order.
            return c != 0 ? c : a.boxID.CompareTo(b.boxID);
        }
    }

    void HandleTouches()
    {
        int count = Input.TouchCount;
        if (count == 0)
        {
            heldNotes.Clear();
            return;
        }
        var cam = mainCamera;
        touchedThisFrame.Clear();
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            Vector3 world = cam != null ? cam.ScreenToWorld(t.Position) : new Vector3(t.Position, 0);
            HandleTouch(t.Phase, world.X, world.Y);
        }
        for (int i = 0; i < heldNotes.Count; i++)
        {
            var n = heldNotes[i];
            if (n == null) continue;
            // Catches a finger that is still down but has slid off its note: no touch reported the
            // note in this frame, so the hold ends.
            if (!ContainsId(touchedThisFrame, n.boxID)) n.touchEnd();
        }
        // Replaced only after the comparison above, which needs last frame's notes.
        heldNotes.Clear();
        heldNotes.AddRange(touchedThisFrame);
    }

    /// <summary>One touch of this frame, at a world point.</summary>
    internal void HandleTouch(TouchPhase phase, float x, float y)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                // A new touch hits one note, the lowest in reach, even if several lie under it.
                getBoxTouched(x, false, false);
                if (found.Count > 0)
                {
                    onTouchBegan(found[0]);
                    touchedThisFrame.Add(found[0]);
                }
                // The list also holds notes hit by earlier touches of this frame, so a tap counts
                // as empty only if nothing has been hit so far.
                checkEmptyTap(x, y, touchedThisFrame);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A resting or moving finger acts on long notes only. Passing holding as true lets
                // notes match that have been touched before.
                getBoxTouched(x, true, true);
                for (int k = 0; k < found.Count; k++)
                {
                    onTouchHold(found[k]);
                    touchedThisFrame.Add(found[k]);
                }
                break;
            default:
                getBoxTouched(x, false, true);
                for (int k = 0; k < found.Count; k++) onTouchEnd(found[k]);
                break;
        }
    }

    /// <summary>Ends every note held in the last frame of play (no finger holds it any more).</summary>
    void EndHeldNotes()
    {
        for (int i = 0; i < heldNotes.Count; i++)
        {
            var n = heldNotes[i];
            if (n != null) n.touchEnd();
        }
        heldNotes.Clear();
    }

    static bool ContainsId(List<BoxBase> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].boxID == id) return true;
        return false;
    }

    /// <summary>The notes under a touch at <paramref name="x"/>, tested at the tap line's height; lowest first.</summary>
    public List<BoxBase> getBoxTouched(float x, bool longOnly, bool holding)
    {
        found.Clear();
        var point = new Vector2(x, TapLineY);
        // The first pass tests the note's own area. Only a new touch that found nothing there gets
        // the second pass with the wider area.
        for (int pass = 0; pass < 2 && found.Count == 0; pass++)
        {
            if (pass == 1 && holding) break;
            for (int i = 0; i < activeNotes.Count; i++)
            {
                var n = activeNotes[i];
                if (longOnly && !n.IsLong) continue;
                bool hit = pass == 0 ? isTouchOnNote(point, n, n.IsLong, holding) : isTouchNearNote(point, n, n.IsLong, holding);
                if (hit) found.Add(n);
            }
        }
        if (found.Count > 1) found.Sort(NoteHeightComparer.Instance);
        return found;
    }

    /// <summary>
    /// Scrolling moves the container along Y only, so the local X stays put while heights have to
    /// be read from the world position.
    /// </summary>
    float NoteX(BoxBase n) => n.Transform.LocalPosition.X;

    /// <summary>
    /// A note reaches from half of DBSIZE below its origin up to sizeY above it, or half of DBSIZE
    /// if that is more. With DBSIZE 2 and sizeY 5, a note at height 1 covers 0 to 6. A note already
    /// touched matches only as a long note being held, so it cannot be hit twice.
    /// </summary>
    public bool isTouchOnNote(Vector2 point, BoxBase n, bool isLong, bool holding)
    {
        if (n.isOpponent) return false;
        if (MathF.Abs(point.X - NoteX(n)) > BoxBase.SIZE_X) return false;
        float ny = n.Transform.Position.Y;
        float half = GameConfig.DBSIZE * 0.5f;
        if (point.Y < ny - half || point.Y > ny + MathF.Max(half, n.sizeY)) return false;
        return (isLong && holding) || !n.isTouched;
    }

    public bool isTouchNearNote(Vector2 point, BoxBase n, bool isLong, bool holding)
    {
        if (n.isOpponent) return false;
        if (MathF.Abs(point.X - NoteX(n)) > BoxBase.SIZE_X + BoxBase.EXTRA_X) return false;
        float ny = n.Transform.Position.Y;
        // The window widens with the note speed so that it lasts equally long: at twice DBSPEED it
        // is twice as tall and the note crosses it in the same time.
        float w = GameConfig.OBOXT * boxSpeed / GameConfig.DBSPEED;
        if (point.Y < ny - w || point.Y > ny + MathF.Max(w, n.sizeY)) return false;
        return (isLong && holding) || !n.isTouched;
    }

    void onTouchBegan(BoxBase n)
    {
        if (n.isOpponent) return;
        // The distance is positive when the note's origin is already below the tap line, that is,
        // for a late touch. judgeHitQuality passes the opposite sign.
        n.touchedBox(TapLineY - n.Transform.Position.Y, boxsContainer != null ? boxsContainer.Transform.LocalPosition.Y : 0f);
    }

    void onTouchHold(BoxBase n)
    {
        if (!n.canTouchLong) return;
        float d = TapLineY - n.Transform.Position.Y;
        n.longTouchedBox(d);
        n.getListNotes(d);
    }

    void onTouchEnd(BoxBase n)
    {
        n.touchEnd();
        // Removed here because HandleTouches goes through heldNotes after all touches and would
        // otherwise end this note a second time.
        heldNotes.Remove(n);
    }

    void checkEmptyTap(float x, float y, List<BoxBase> touched)
    {
        // Only taps within OBOXT of the tap line's height can be punished; touching elsewhere on
        // the screen costs nothing.
        if (!IsPressLine(y) || touched.Count > 0) return;
        int lane = GetLanePress(x);
        if (lane >= 0) MissPressButton(lane);
    }

    /// <summary>
    /// Picks the nearest marker by X with no limit on the distance, and returns -1 when no marker
    /// is set. A tie goes to the lower lane: with markers at -3, -1, 1 and 3, a tap at 0 gives lane
    /// 1.
    /// </summary>
    public int GetLanePress(float x)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < defaulBoxPos.Length; i++)
        {
            var m = defaulBoxPos[i];
            if (m == null) continue;
            float d = MathF.Abs(m.Position.X - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public bool IsPressLine(float worldY) => MathF.Abs(worldY - TapLineY) <= GameConfig.OBOXT;

    public bool IsBoxTouchLine(BoxBase n) => MathF.Abs(n.Transform.Position.Y - TapLineY) <= GameConfig.OBOXT;

    // ---- judging and score ----

    public void TruePressButton(bool opponent)
    {
        var mp = musicController != null ? musicController.musicPlayer : null;
        // Brings back the music that MissPressButton silences, so the song is heard again from the
        // next good press.
        if (mp != null) mp.SetVolume(true, 1f);
        if (!opponent) Haptic(HapticImpact.Light);
        // Restarts the wait for the automatic focus switch in StepFrame, which therefore comes a
        // full focusPeriod after the last press.
        timeSinceFocus = 0;
    }

    /// <summary>Judges a player's touch by its note's distance from the tap line, keeps the combo and shows the grade.</summary>
    public HitQuality PlayBoxTouchedEffectText(BoxBase note)
    {
        var q = judgeHitQuality(note);
        judgedCount++;
        // Only PERFECT extends the combo; any other grade sets it to 0. The text below shows the
        // count after this change.
        if (q == HitQuality.PERFECT) { combo++; perfectCount++; }
        else combo = 0;
        if (mapData != null && mapData.textScoreBonusEffect != null)
            mapData.textScoreBonusEffect.PlayEffectByState(q, GameRules.ComboText(combo));
        return q;
    }

    public HitQuality judgeHitQuality(BoxBase note) => GameRules.Judge(note.Transform.Position.Y - TapLineY);

    /// <summary>
    /// Reads the combo as it stands, so the bonus depends on whether the hit has already been
    /// judged.
    /// </summary>
    public int GetScoreTouchedBonus(HitQuality q) => GameRules.TouchBonus(q, combo);

    /// <summary>
    /// Takes the new total, not an amount to add.
    /// </summary>
    public void updateScore(int total)
    {
        score = total;
        if (gameUI != null) gameUI.UpdateScoreInfo();
    }

    /// <summary>A player's note reached the bottom trigger untouched.</summary>
    public void MissNote(int units)
    {
        // notDie spares the health bar only; the miss still counts against accuracy and breaks the
        // combo.
        if (!notDie && healthBar != null) healthBar.Decrease(units);
        missCount++;
        judgedCount++;
        if (gameUI != null) gameUI.UpdateScoreInfo();
        combo = 0;
    }

    /// <summary>A tap on the tap line that hit no note.</summary>
    public void MissPressButton(int lane)
    {
        // Unlike MissNote, an empty tap leaves missCount and judgedCount alone: it costs health
        // and the combo but does not change the accuracy.
        PlayTouchAnim(lane);
        if (mapData != null && mapData.myPlayer != null) mapData.myPlayer.MissNote(lane);
        Haptic(HapticImpact.Medium);
        var mp = musicController != null ? musicController.musicPlayer : null;
        if (mp != null) mp.SetVolume(true, 0f);
        if (!notDie && healthBar != null) healthBar.Decrease(1);
        AudioManager2.Instance.PlaySFX("missTap" + Engine.Core.Rng.Range(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture), "", 0.1f);
        combo = 0;
    }

    public void countBoxInScreen() => notesOnScreen++;

    public void countBoxPass(bool isPlayer)
    {
        notesPassed++;
        if (isPlayer) playerNotesPassed++;
    }

    public float GetAccuracy() => GameRules.Accuracy(judgedCount, missCount);

    public float GetPerfectPercent() => GameRules.PerfectPercent(judgedCount, perfectCount);

    // ---- note triggers ----

    public bool isTriggerEnterTop(BoxBase n) => topTrigger != null && topTrigger.Position.Y >= n.Transform.Position.Y;
    public bool isTriggerEnterBottom1(BoxBase n) => bottomTrigger != null && bottomTrigger.Position.Y >= n.Transform.Position.Y;
    /// <summary>
    /// The note has left once its whole height is below the trigger: with the trigger at -4 and
    /// sizeY 3, that is at -7 or lower.
    /// </summary>
    public bool isTriggerExitBottom1(BoxBase n) => bottomTrigger != null && n.sizeY <= bottomTrigger.Position.Y - n.Transform.Position.Y;

    /// <summary>
    /// True from the tap line downwards, not just at the moment of crossing, and each call that
    /// returns true also passes the note to updateCameraFocus.
    /// </summary>
    public bool isTriggerPerfect(BoxBase n)
    {
        if (TapLineY < n.Transform.Position.Y) return false;
        updateCameraFocus(n);
        return true;
    }

    // ---- lane effects ----

    Transform? LaneEffect(int lane, out ImageAnimate? anim)
    {
        // The cast to uint turns a negative lane into a huge number, so one comparison rejects
        // both ends of the range.
        anim = (uint)lane < (uint)listTouchEffect.Count ? listTouchEffect[lane] : null;
        return anim != null ? anim.Transform : null;
    }

    public void PlayTouchAnim(int lane)
    {
        var t = LaneEffect(lane, out var anim);
        if (anim == null || t == null) return;
        anim.isLoop = false;
        anim.Play();
        MoveLane(lane, t, LanePressDepth, bounce: true);
    }

    /// <summary>
    /// Starts the looping effect of a held lane and leaves the lane pressed down;
    /// StopLoopTouchAnime is the counterpart that raises it again.
    /// </summary>
    public void StartLoopTouchAnim(int lane)
    {
        var t = LaneEffect(lane, out var anim);
        if (anim == null || t == null) return;
        anim.isLoop = true;
        anim.Play();
        MoveLane(lane, t, LanePressDepth, bounce: false);
        // Asks for 5 seconds of vibration, which StopLoopTouchAnime cuts short when it is called
        // earlier.
        HapticContinuous(0.05f, 0.1f, 5f);
    }

    public void StopLoopTouchAnime(int lane)
    {
        var t = LaneEffect(lane, out var anim);
        if (anim == null || t == null) return;
        anim.Stop();
        MoveLane(lane, t, 0f, bounce: false);
        StopHapticContinuous();
    }

    /// <summary>
    /// The effect is parented to the note container, so localPosition is in the notes' own space
    /// and the effect scrolls along with them.
    /// </summary>
    public void addTouchEffect(Vector3 localPosition, int lane)
    {
        var so = touchEffectPool.take();
        if (so == null)
        {
            var parent = boxsContainer != null ? boxsContainer.Transform : Transform;
            so = Engine.Templates.Templates.Instantiate(touchEffectTemplate, parent);
            if (so == null) return;
            touchEffectPool.addInUse(so);
        }
        so.Transform.LocalPosition = localPosition;
        var fx = so.GetComponent<TouchEffect>();
        if (fx != null)
        {
            fx.SetColorId(lane);
            if (fx.particle != null) fx.particle.Play();
        }
        // Queued with the effectsClock time at which it falls due, so the object stays in use
        // while the effect is still playing.
        touchEffectsOut.Add(new PendingRelease { so = so, due = effectsClock + TouchEffectSeconds });
    }
}
