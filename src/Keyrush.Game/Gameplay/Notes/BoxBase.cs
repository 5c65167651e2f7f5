/*
 * Runs one falling note from its set-up until it goes back to its pool. setInfo gives it its
 * controller and pool, initBox clears the last use, and setScaleBox must then set sizeY, which
 * decides whether the note counts as long. While the game plays, StepNote checks the top edge, the
 * tap line and the bottom edge each frame. A touch goes through touchedBox, then longTouchedBox
 * while a long note is held, then touchEnd, which scores. isTouched, isEnded and the three screen
 * flags let each stage happen once per use, and endMoving releases the note.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Menus;
using Keyrush.Game.Presentation;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay.Notes;

/// <summary>
/// One falling note: short (tap) or long (press, hold, release), in one of four lanes, the player's or
/// the opponent's. The game loop places it and forwards touches; the note hides its head, shrinks its
/// hold line, makes its character sing, scores, raises health, reports its miss, plays the opponent's
/// notes by itself and goes back to its pool once it has left the screen.
/// </summary>
public class BoxBase : Component
{
    public const float SIZE_X = 0.79f;
    public const float EXTRA_X = 0.3f;
    public const float OFFSET_Y_END_LONG_NOTE = 0f;
    /// <summary>Height from which a note is long.</summary>
    public const float LongNoteHeight = 2.8f;

    // ---- links set on the templates ----
    public List<Sprite?> iconSpriteList = new(), iconSpriteListOpponent = new();
    public List<Sprite?> lineSpriteList = new(), lineSpriteListOpponent = new();
    public List<Sprite?> lineEndSpriteList = new(), lineEndSpriteListOpponent = new();
    public SceneObject? lineObj;
    public SceneObject? cloneLineObj;
    public SpriteView? icon, line, lineEnd, lineClone, lineCloneEnd;

    // ---- state ----
    public int boxID;
    public int num;
    public List<ChartNote> listNotes = new();
    public List<ChartNote> listNotesExtra = new();
    public float speed;
    public float sizeY;
    public int lane;
    public bool isOpponent;
    /// <summary>
    /// False hides the icon and the hold line only; the note still steps, sings and scores.
    /// </summary>
    public bool isShowNote = true;
    public int animIndex;
    public bool isLastBox;
    public BoxBase? nextBox, previousBox;
    public SceneObject? scoreText;
    public bool isTouched;
    public bool canTouchLong;
    public bool isEnded;
    public bool isJudged;
    /// <summary>
    /// Stays BAD on an opponent's note, since touchedBox grades the player's notes only.
    /// </summary>
    public HitQuality hitQuality = HitQuality.BAD;
    /// <summary>
    /// Taken off the travelled distance in getListNotes; 0 when the note plays itself.
    /// </summary>
    public float touchOffset;
    public float touchContainerY;
    /// <summary>
    /// World Y at the moment of touch; a self-played hold is measured as the fall from here.
    /// </summary>
    public float startTouchPositionY;
    /// <summary>
    /// Longest hold so far, in the units of sizeY; a long note's score and health gain come from
    /// it.
    /// </summary>
    public float heldLength;
    /// <summary>
    /// Latches that keep each edge trigger to one action per use; initBox lowers them again.
    /// </summary>
    public bool hasEnteredScreen, hasReachedBottom, hasLeftBottom;
    public bool isTriggerPerfect;
    public GameController? gameController;
    public ObjectPool? pool;

    /// <summary>
    /// Shared by all notes: getListNotes refills it on each call, so a result lasts only until the
    /// next call on any note.
    /// </summary>
    static readonly List<ChartNote> passedScratch = new();

    public bool IsLong => sizeY >= LongNoteHeight;

    /// <summary>
    /// Applies the threshold of IsLong to a bare height, for callers that have no note at hand.
    /// </summary>
    public static bool IsLongNote(int number, float height) => height >= LongNoteHeight;

    public void setInfo(GameController controller, ObjectPool notePool)
    {
        gameController = controller;
        pool = notePool;
    }

    /// <summary>Places the note for a new use. Every flag of an earlier use is cleared here, at once.</summary>
    public void initBox(int number, int groupNum, float groupSpeed, float length, List<ChartNote> notes, List<ChartNote> extraNotes,
        Vector3 position, int noteLane, int anim, bool opponent, bool showNote)
    {
        // sizeY is not reset here, so IsLong still answers for the previous use until setScaleBox
        // runs.
        canTouchLong = false;
        isJudged = false;
        touchOffset = 0;
        touchContainerY = 0;
        heldLength = 0;
        isEnded = false;
        isLastBox = false;
        hasEnteredScreen = hasReachedBottom = hasLeftBottom = false;
        isTriggerPerfect = false;
        isTouched = false;
        hitQuality = HitQuality.BAD;
        startTouchPositionY = 0;
        // A pooled note must not point at the neighbours of its previous use.
        nextBox = null;
        previousBox = null;

        boxID = number;
        num = groupNum;
        speed = groupSpeed;
        listNotes = notes;
        listNotesExtra = extraNotes;
        lane = noteLane;
        animIndex = anim;
        isOpponent = opponent;
        isShowNote = showNote;
        Transform.LocalPosition = position;
        scoreText = null;

        if (icon != null)
        {
            var sprites = isOpponent ? iconSpriteListOpponent : iconSpriteList;
            if ((uint)lane < (uint)sprites.Count) icon.Sprite = sprites[lane];
            // Also brings back an icon that touchedBox hid during the previous use.
            icon.SceneObject.SetActive(isShowNote);
        }
        SetLaneSprite(line, isOpponent ? lineSpriteListOpponent : lineSpriteList);
        SetLaneSprite(lineEnd, isOpponent ? lineEndSpriteListOpponent : lineEndSpriteList);
        SetLaneSprite(lineClone, isOpponent ? lineSpriteListOpponent : lineSpriteList);
        SetLaneSprite(lineCloneEnd, isOpponent ? lineEndSpriteListOpponent : lineEndSpriteList);
        // Only the views are switched here; setScaleBox and touchedBox switch the line object
        // itself, so the line of an unshown note stays unseen even while lineObj is active.
        if (line != null) line.Enabled = isShowNote;
        if (lineEnd != null) lineEnd.Enabled = isShowNote;
        if (cloneLineObj != null) cloneLineObj.SetActive(false);
    }

    /// <summary>
    /// The cast to uint turns a negative lane into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range. A rejected lane leaves the view with the sprite
    /// it had.
    /// </summary>
    void SetLaneSprite(SpriteView? view, List<Sprite?> sprites)
    {
        if (view == null) return;
        if ((uint)lane < (uint)sprites.Count) view.Sprite = sprites[lane];
    }

    /// <summary>
    /// Sets the height that IsLong, the end test, the score and the miss size all read. A long note
    /// keeps scale 1 and stretches only its line, while a short one hides the line and is scaled as
    /// a whole.
    /// </summary>
    public void setScaleBox(float height, int number)
    {
        sizeY = height;
        if (IsLong)
        {
            Transform.LocalScale = Vector3.One;
            if (lineObj != null)
            {
                lineObj.SetActive(true);
                lineObj.Transform.LocalScale = new Vector3(1, height, 0);
                // The inverse scale offsets the line's stretch: at height 4 the end gets -0.25,
                // and 4 * -0.25 = -1. The height is at least LongNoteHeight here, so the division
                // cannot meet zero.
                if (lineEnd != null) lineEnd.Transform.LocalScale = new Vector3(1, -1f / height, 0);
            }
        }
        else
        {
            if (lineObj != null) lineObj.SetActive(false);
            float s = GameConfig.DBSIZE;
            Transform.LocalScale = new Vector3(s, s, 0);
        }
    }

    float WorldY => Transform.Position.Y;
    float TapLineY => gameController != null ? gameController.TapLineY : 0f;
    float ContainerY => gameController != null && gameController.boxsContainer != null ? gameController.boxsContainer.Transform.LocalPosition.Y : 0f;

    public float getTopAnchor() => WorldY + sizeY;
    public float getTopAnchorLocal() => Transform.LocalPosition.Y + sizeY + 0.1f;
    /// <summary>
    /// True once the note's top has come down to the tap line. With the line at -3 and sizeY 4,
    /// that is when the note's own Y is -7 or lower.
    /// </summary>
    bool HasEndedLong() => TapLineY >= getTopAnchor() + OFFSET_Y_END_LONG_NOTE;

    /// <summary>
    /// The singer for this note's side, or null before the map data exists; callers then skip the
    /// singing.
    /// </summary>
    ISinger? Owner()
    {
        var gc = gameController;
        if (gc == null || gc.mapData == null) return null;
        return isOpponent ? gc.mapData.opPlayer : gc.mapData.myPlayer;
    }

    /// <summary>Touches the note; true when this call touched it.</summary>
    public bool touchedBox(float offset, float containerY)
    {
        if (isTouched) return false;
        var gc = gameController;
        if (gc != null) gc.TruePressButton(isOpponent);
        // The first point of health comes with the touch itself; touchEnd adds the rest for a long
        // note.
        if (!isOpponent && gc != null && gc.healthBar != null) gc.healthBar.Increase(1);
        if (icon != null) icon.SceneObject.SetActive(false);
        isTouched = true;
        touchOffset = offset;
        startTouchPositionY = WorldY;
        touchContainerY = containerY;
        // The grade must be known before touchEnd runs, because calculateScore reads hitQuality
        // and a short note ends within this same call.
        if (!isOpponent && !isJudged && gc != null)
        {
            hitQuality = gc.PlayBoxTouchedEffectText(this);
            if (hitQuality == HitQuality.PERFECT) gc.addTouchEffect(Transform.LocalPosition, lane);
            isJudged = true;
        }
        if (IsLong)
        {
            canTouchLong = true;
            if (lineObj != null) lineObj.SetActive(false);
            if (cloneLineObj != null && lineObj != null)
            {
                // The clone takes over the hidden line's place and size, so longTouchedBox can
                // shrink it while lineObj keeps its full scale.
                cloneLineObj.SetActive(isShowNote);
                cloneLineObj.Transform.LocalPosition = lineObj.Transform.LocalPosition;
                cloneLineObj.Transform.LocalScale = lineObj.Transform.LocalScale;
                if (lineCloneEnd != null && lineEnd != null) lineCloneEnd.Transform.LocalScale = lineEnd.Transform.LocalScale;
            }
            if (!isOpponent && gc != null) gc.StartLoopTouchAnim(lane);
            Owner()?.SingLongStart(animIndex);
            // A touch that comes when the whole note has already passed the tap line ends the hold
            // at once.
            if (HasEndedLong()) touchEnd();
        }
        else
        {
            if (!isOpponent && gc != null) gc.PlayTouchAnim(lane);
            Owner()?.Sing(animIndex);
            touchEnd();
        }
        return true;
    }

    /// <summary>
    /// Takes the distance held so far, not a step since the last call. The maximum keeps heldLength
    /// from falling when a smaller distance arrives.
    /// </summary>
    public void longTouchedBox(float distance)
    {
        if (!IsLong || isEnded) return;
        heldLength = MathF.Max(heldLength, distance);
        if (cloneLineObj != null)
        {
            var t = cloneLineObj.Transform;
            var p = t.Position;
            // Pins the remaining line to the tap line and shortens it by the held distance: sizeY
            // 4 held for 1.5 leaves 2.5, and the end gets -0.4. At 0 the end keeps its last scale,
            // which avoids a division by zero.
            t.Position = new Vector3(p.X, TapLineY, p.Z);
            float scale = MathF.Max(0, sizeY - distance);
            var ls = t.LocalScale;
            t.LocalScale = new Vector3(ls.X, scale, 1);
            if (scale != 0 && lineCloneEnd != null) lineCloneEnd.Transform.LocalScale = new Vector3(1, -1f / scale, 0);
        }
        if (HasEndedLong()) touchEnd();
    }

    /// <summary>
    /// Closes the touch and pays it out once; an untouched or already ended note is left alone, so
    /// several callers may report the same release.
    /// </summary>
    public void touchEnd()
    {
        if (!isTouched || isEnded) return;
        var gc = gameController;
        // Autoplay holds a long note through its whole length.
        if (GameConfig.isTestMode && IsLong) heldLength = MathF.Max(heldLength, sizeY);
        if (!isOpponent && gc != null) gc.updateScore(gc.score + calculateScore());
        if (IsLong)
        {
            if (!isOpponent && gc != null) gc.StopLoopTouchAnime(lane);
            Owner()?.SingLongEnd(animIndex);
            // One point was already given by touchedBox, so the hold brings the total to
            // calculateLength(heldLength).
            if (!isOpponent && gc != null && gc.healthBar != null)
                gc.healthBar.Increase(Math.Max(0, calculateLength(heldLength) - 1));
        }
        isEnded = true;
        if (cloneLineObj != null) cloneLineObj.SetActive(false);
    }

    /// <summary>
    /// The difficulty's numeric value, or 1 when there is no level controller.
    /// </summary>
    static int DifficultyBonus()
    {
        var lc = LevelController.ins;
        return lc != null ? (int)lc.gameDifficultMode : 1;
    }

    /// <summary>
    /// With a grade bonus of 3 and a difficulty bonus of 1, a short note gives 3 + 1 + 1 = 5. A
    /// long note held for 2.3 times DBSIZE gives 3 + 3 + 1 = 7, as a started unit counts whole.
    /// </summary>
    public int calculateScore()
    {
        int bonus = gameController != null ? gameController.GetScoreTouchedBonus(hitQuality) : 0;
        int s = IsLong ? (int)MathF.Ceiling(heldLength / GameConfig.DBSIZE) + bonus : bonus + 1;
        return s + DifficultyBonus();
    }

    /// <summary>
    /// Counts one unit per two DBSIZE of length, rounded up: 5 times DBSIZE gives 2.5, so 3, if
    /// MAXHLNC allows it. The inner Max keeps the upper bound at 1 or more, since Math.Clamp throws
    /// when the bounds cross.
    /// </summary>
    public static int calculateLength(float length)
        => Math.Clamp((int)MathF.Ceiling(length / GameConfig.DBSIZE * 0.5f), 1, Math.Max(1, GameConfig.MAXHLNC));

    /// <summary>
    /// Collects the chart notes that the hold has newly reached and marks them passed, so each is
    /// handed out once. With touchOffset 0.5, a distance of -2 reaches those with subSizeY up to
    /// 1.5. Read the result before the next call, which clears it.
    /// </summary>
    public List<ChartNote> getListNotes(float distance)
    {
        passedScratch.Clear();
        foreach (var n in listNotes)
        {
            if (n.isPassed) continue;
            if (n.subSizeY <= MathF.Abs(distance) - touchOffset)
            {
                n.isPassed = true;
                passedScratch.Add(n);
            }
        }
        return passedScratch;
    }

    /// <summary>
    /// Takes the chart notes at the very start of the note; marking them passed keeps getListNotes
    /// from returning them again.
    /// </summary>
    public List<ChartNote> getListNotesFirst()
    {
        var list = new List<ChartNote>();
        foreach (var n in listNotes)
            if (!n.isPassed && n.subSizeY == 0) { n.isPassed = true; list.Add(n); }
        return list;
    }

    /// <summary>
    /// Works like getListNotes on the extra track, but ignores touchOffset and returns a list of
    /// its own.
    /// </summary>
    public List<ChartNote> getListNotesTrack2(float distance)
    {
        var list = new List<ChartNote>();
        foreach (var n in listNotesExtra)
            if (!n.isPassed && n.subSizeY <= MathF.Abs(distance)) { n.isPassed = true; list.Add(n); }
        return list;
    }

    public bool isBonus() => false;

    /// <summary>
    /// Clears the touch state, group number and speed only; sizeY, the grade, the screen flags and
    /// the neighbours keep their values.
    /// </summary>
    public void reset()
    {
        isTouched = canTouchLong = isEnded = isJudged = false;
        num = 0;
        speed = 0;
        touchOffset = touchContainerY = startTouchPositionY = heldLength = 0;
    }

    public string getLog()
    {
        var sb = new StringBuilder();
        sb.Append('=', 45).Append('\n');
        sb.Append("Num :: ").Append(num.ToString(CultureInfo.InvariantCulture))
          .Append(" - Speed :: ").Append(speed.ToString(CultureInfo.InvariantCulture))
          .Append(" - islongnote : ").Append(IsLong ? "True" : "False")
          .Append(" - sizeY : ").Append(sizeY.ToString(CultureInfo.InvariantCulture))
          .Append(" - isop ").Append(isOpponent ? "True" : "False");
        return sb.ToString();
    }

    protected override void Update()
    {
        var gc = gameController;
        if (gc == null || !gc.isPlaying()) return;
        StepNote(gc);
    }

    /// <summary>The note's own step of one frame of play (also run by the loop's headless stepping).</summary>
    internal void StepNote(GameController gc)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        // Latched before the count, so a note is counted on screen once per use.
        if (!hasEnteredScreen && gc.isTriggerEnterTop(this))
        {
            hasEnteredScreen = true;
            gc.countBoxInScreen();
        }

        // The tap line comes first: an opponent's note plays itself there, so that in a long frame it
        // has been touched before the bottom trigger looks at it.
        if (gc.isTriggerPerfect(this))
        {
            if (!isOpponent)
            {
                // The player's hold ends by itself when the note's top reaches the tap line,
                // without waiting for a release.
                if (isTouched && IsLong && HasEndedLong())
                {
                    if (GameConfig.isTestMode) heldLength = sizeY;
                    touchEnd();
                    return;
                }
            }
            else if (!isTouched) touchedBox(0, ContainerY);
        }

        if (!hasReachedBottom && gc.isTriggerEnterBottom1(this))
        {
            hasReachedBottom = true;
            // touchedBox refuses a second touch, so a note that already played itself at the tap
            // line is unaffected.
            if (GameConfig.isTestMode || isOpponent) touchedBox(0, ContainerY);
            else if (!isTouched && gc.isPlaying()) gc.MissNote(IsLong ? calculateLength(sizeY) : 1);
        }

        if (!hasLeftBottom && gc.isTriggerExitBottom1(this))
        {
            hasLeftBottom = true;
            // Autoplay is credited with the full length before touchEnd turns it into score.
            if (GameConfig.isTestMode) heldLength = sizeY;
            if (GameConfig.isTestMode || isOpponent) touchEnd();
            endMoving(gc);
            return;
        }

        // Notes that play themselves hold their long notes until the top reaches the tap line.
        if ((isOpponent || GameConfig.isTestMode) && isTouched && canTouchLong && !isEnded)
            longTouchedBox(startTouchPositionY - WorldY);
    }

    /// <summary>
    /// Deactivating the object also makes StepNote return early until the note is used again. The
    /// score text belongs to a separate pool, and dropping the reference keeps it from being
    /// released twice.
    /// </summary>
    void endMoving(GameController gc)
    {
        SceneObject.SetActive(false);
        if (pool != null) pool.release(SceneObject);
        gc.NoteReleased(this);
        gc.countBoxPass(!isOpponent);
        if (cloneLineObj != null) cloneLineObj.SetActive(false);
        if (scoreText != null && gc.boxNumPool != null) gc.boxNumPool.release(scoreText, false);
        scoreText = null;
    }
}
