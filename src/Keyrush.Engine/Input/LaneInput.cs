using System.Numerics;

namespace Keyrush.Engine.Inputs;

/// <summary>
/// The four lanes played from the keyboard. The game registers where each lane meets the tap line
/// (screen pixels, origin top left); while a lane is registered, holding D F J K or the arrows
/// Left Down Up Right reports a touch with finger id <see cref="FirstFingerId"/> + lane at that point,
/// next to the real touches, so chords and holds play exactly like fingers on the screen.
/// A key that goes down and up between two frames still gives Began, then Ended in the next frame.
/// A lane unregistered while its touch is down ends that touch as Canceled.
/// </summary>
public static class LaneInput
{
    public const int LaneCount = 4;
    public const int FirstFingerId = 100;

    static readonly Key[] letterKeys = { Key.D, Key.F, Key.J, Key.K };
    static readonly Key[] arrowKeys = { Key.Left, Key.Down, Key.Up, Key.Right };

    struct LaneState
    {
        public bool Registered;
        public Vector2 Position;
        public bool Down;          // a touch is in progress (reported last frame, not yet ended)
        public bool EndPending;    // began from a press already released: ends next frame
        public bool BeginPending;  // pressed again while ending: begins next frame
        public Vector2 Last;
    }

    static readonly LaneState[] lanes = new LaneState[LaneCount];

    /// <summary>Registers (or moves) lane <paramref name="lane"/> (0..3) at a screen position.</summary>
    public static void SetLane(int lane, Vector2 screenPos)
    {
        if ((uint)lane >= LaneCount) throw new ArgumentOutOfRangeException(nameof(lane), lane, "lanes are 0..3");
        lanes[lane].Registered = true;
        lanes[lane].Position = screenPos;
    }

    /// <summary>Unregisters every lane: the lane keys stop making touches.</summary>
    public static void Clear()
    {
        for (int i = 0; i < LaneCount; i++) lanes[i].Registered = false;
    }

    /// <summary>The lane a key plays, or -1.</summary>
    public static int LaneOf(Key key)
    {
        int i = Array.IndexOf(letterKeys, key);
        return i >= 0 ? i : Array.IndexOf(arrowKeys, key);
    }

    /// <summary>Appends this frame's lane touches, from the keys held and tapped in <paramref name="frame"/>.</summary>
    internal static void AddTouches(InputFrame frame, List<Touch> touches)
    {
        for (int i = 0; i < LaneCount; i++)
        {
            ref var s = ref lanes[i];
            bool held = frame.Held.Contains(letterKeys[i]) || frame.Held.Contains(arrowKeys[i]);
            bool tapped = frame.Tapped.Contains(letterKeys[i]) || frame.Tapped.Contains(arrowKeys[i]);
            int id = FirstFingerId + i;
            if (!s.Registered)
            {
                if (s.Down) touches.Add(new Touch(id, s.Last, Vector2.Zero, TouchPhase.Canceled));
                s.Down = s.EndPending = s.BeginPending = false;
                continue;
            }
            var pos = s.Position;
            if (s.Down)
            {
                if (s.EndPending || !held || tapped)
                {
                    touches.Add(new Touch(id, pos, pos - s.Last, TouchPhase.Ended));
                    // a fresh press seen while this one ends starts a new touch next frame
                    s.BeginPending = tapped || (s.EndPending && held);
                    s.Down = s.EndPending = false;
                }
                else
                {
                    touches.Add(new Touch(id, pos, pos - s.Last, pos != s.Last ? TouchPhase.Moved : TouchPhase.Stationary));
                }
            }
            else if (held || tapped || s.BeginPending)
            {
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
                s.Down = true;
                s.EndPending = !held;
                s.BeginPending = false;
            }
            s.Last = pos;
        }
    }

    internal static void Reset() => Array.Clear(lanes);
}
