/*
 * Holds one note's chart values and play state as plain mutable fields; the constructors chain, so
 * a value left out stays zero and both flags start false.
 */
namespace Keyrush.Game.Gameplay.Charts;

/// <summary>One note of a chart group, with the two flags that play sets on it.</summary>
public sealed class ChartNote
{
    public float startTime;
    public int noteId;
    public float vol;
    public float length;
    public int offsetTime;
    public float subSizeY;
    public bool isTaken;
    public bool isPassed;

    public ChartNote() { }

    public ChartNote(int noteId, float vol, float startTime, float length)
    {
        this.noteId = noteId;
        this.vol = vol;
        this.startTime = startTime;
        this.length = length;
    }

    public ChartNote(int noteId, float vol, float startTime, float length, int offsetTime)
        : this(noteId, vol, startTime, length) => this.offsetTime = offsetTime;

    public ChartNote(int noteId, float vol, float startTime, float length, int offsetTime, float subSizeY)
        : this(noteId, vol, startTime, length, offsetTime) => this.subSizeY = subSizeY;

    /// <summary>
    /// Clears only the play flags and leaves the chart values alone, so the same note objects can
    /// be played again without parsing the chart anew.
    /// </summary>
    public void resetFlags()
    {
        isTaken = false;
        isPassed = false;
    }
}
