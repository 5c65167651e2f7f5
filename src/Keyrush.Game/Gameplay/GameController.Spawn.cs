/*
 * Turns chart rows that have come due into note objects. StepFrame calls spawnDueNotes right after
 * advancing the clock; SpawnGroup then decides whose note each group is and whether it shows, and
 * spawnNote places a pooled or new object and links it to the note before it. Spawned notes go
 * into activeNotes, which touch matching searches, and NoteReleased takes them out again.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.Menus;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

// Note spawning: each frame of play the due chart rows become note objects.
public partial class GameController
{
    public BoxBase? lastSpawnedNote;
    public BoxBase? batchFirstNote;
    /// <summary>Every note on the playfield, in spawn order (the pools' in-use notes).</summary>
    internal readonly List<BoxBase> activeNotes = new();

    /// <summary>Seconds between a group's chart time and the moment it is heard and crosses the tap line.</summary>
    public static float NoteOffsetSeconds => GameConfig.DTPMUSIC + GameConfig.DTCDEF + SettingController.timeNoteDelay / 1000f;

    public void spawnDueNotes()
    {
        var mc = musicController;
        var chart = Chart;
        if (mc == null || chart == null) return;
        // Every row that has become due is spawned; a long frame may make more than one due.
        for (int guard = 0; guard < 64; guard++)
        {
            // The loop stops at the end of the chart or when the music controller holds notes
            // back. At most 64 rows are taken in one call, and the rest wait for the next frame.
            if (spawnedCount >= chart.numNote || !mc.CanGenerateNextNote()) return;
            var row = mc.getNextNotes(false, spawnHorizon);
            if (row == null || row.Count == 0) return;
            for (int i = 0; i < row.Count; i++) SpawnGroup(row[i], i);
        }
    }

    void SpawnGroup(ChartGroup g, int batchIndex)
    {
        // Seconds times speed gives world height: 0.5 seconds at speed 6 is 3 units. DBSIZE is the
        // lower limit, which a note of length 0 gets.
        float height = MathF.Max(g.length * boxSpeed, GameConfig.DBSIZE);
        int noteId = g.noteId;
        if (g.playerSection && noteId > 3) Log.Error("Anim index error " + noteId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (noteId < 0)
        {
            Log.Error("Anim index error " + noteId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            noteId = 0;
        }
        if (g.notes.Count > 0) g.notes[0].startTime = g.startTime;
        var lc = LevelController.ins;
        bool swap = lc != null && lc.isSwapCharacter;
        // Each flag flips the side once. A player section belongs to the player when neither or
        // both are set, and to the opponent when exactly one is.
        bool isPlayer = (g.playerSection != swap) != songIsDataSwap;
        bool shown = true;
        if (isPlayer) lastPlayerNoteEnd = g.startTime + g.length;
        else
        {
            // An opponent note shows only if it starts more than MINTSOAMN after the last player
            // note ended. A hidden one is still spawned and counted.
            shown = g.startTime - lastPlayerNoteEnd > GameConfig.MINTSOAMN
                && SettingController.isDisplayOpNote
                && (songID != "tutorial" || GameConfig.ISOPNINTU == 1);
        }
        spawnNote(g.notes, g.extraNotes, g.num, g.length, g.speed, height, isPlayer, noteId, batchIndex, shown, g.startTime);
    }

    /// <summary>
    /// Takes a free note of the right kind from its pool, or creates one and registers it as in
    /// use. Returns null if the template cannot be made or has no BoxBase, and spawnNote then gives
    /// up on that note.
    /// </summary>
    public BoxBase? takeNoteObject(int number, float height)
    {
        bool isLong = BoxBase.IsLongNote(number, height);
        var pool = isLong ? boxSquareLongPool : boxSquarePool;
        var so = pool.take();
        BoxBase? box = so != null ? so.GetComponent<BoxBase>() : null;
        if (box != null) return box;
        var parent = boxsContainer != null ? boxsContainer.Transform : Transform;
        so = Templates.Instantiate(isLong ? longNoteTemplate : shortNoteTemplate, parent);
        if (so == null) return null;
        box = so.GetComponent<BoxBase>();
        if (box == null)
        {
            Log.Error("Note template \"" + (isLong ? longNoteTemplate : shortNoteTemplate) + "\" has no BoxBase");
            Destroy(so);
            return null;
        }
        pool.addInUse(so);
        box.setInfo(this, pool);
        return box;
    }

    public (int lane, Vector3 position) pickLanePosition(int noteId)
    {
        // Id 5 lands in lane 1. The clamp is for negative ids, since -1 % 4 is -1 in C#.
        int lane = Math.Clamp(noteId % 4, 0, 3);
        var m = lane < defaulBoxPos.Length ? defaulBoxPos[lane] : null;
        return (lane, m != null ? m.LocalPosition : Vector3.Zero);
    }

    public void spawnNote(List<ChartNote> notes, List<ChartNote> extraNotes, int number, float length, float groupSpeed, float height,
        bool isPlayer, int noteId, int batchIndex, bool shown, float startTime)
    {
        var box = takeNoteObject(number, height);
        if (box == null) return;
        var (lane, markerPos) = pickLanePosition(noteId);
        var lane0 = defaulBoxPos.Length > 0 ? defaulBoxPos[0] : null;
        float y0 = lane0 != null ? lane0.LocalPosition.Y : 0f;
        float first = notes.Count > 0 ? notes[0].startTime : startTime;
        // A height inside the scrolling container. With speed 6, a start time of 2 and an offset
        // of 0.1, the note sits 12.6 above the spawn row and reaches the tap line timeMoving after
        // spawnClock passes 2.1. The two clock terms cancel while they are equal.
        float y = boxSpeed * (first + spawnClock - spawnHorizon + NoteOffsetSeconds) + y0;
        var pos = new Vector3(markerPos.X, y, markerPos.Z);
        if (spawnedCount != 0)
        {
            pos.Z = 1;
            // Later notes of a row copy the first one's height, so they stay level whatever their
            // own start times.
            if (batchIndex > 0 && batchFirstNote != null) pos.Y = batchFirstNote.Transform.LocalPosition.Y;
        }
        spawnedCount++;
        var chart = Chart;
        float len = length == 0 && chart != null ? chart.minLength : length;
        box.initBox(spawnedCount, number, groupSpeed, len, notes, extraNotes, pos, lane, noteId, !isPlayer, shown);
        box.setScaleBox(height, number);
        box.isLastBox = chart != null && spawnedCount == chart.numNote;
        if (batchIndex == 0) batchFirstNote = box;
        // The previous note may have gone back to its pool, or even be this very object taken out
        // again, so only a different, still active note is linked.
        if (lastSpawnedNote != null && lastSpawnedNote != box && lastSpawnedNote.SceneObject.ActiveInHierarchy)
        {
            box.previousBox = lastSpawnedNote;
            lastSpawnedNote.nextBox = box;
        }
        lastSpawnedNote = box;
        activeNotes.Add(box);
    }

    /// <summary>A note left the playfield: it is no longer matched against touches.</summary>
    internal void NoteReleased(BoxBase box)
    {
        // The index check makes releasing a note that is no longer listed harmless.
        int i = activeNotes.IndexOf(box);
        if (i >= 0) activeNotes.RemoveAt(i);
    }
}
