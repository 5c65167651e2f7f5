using System.Numerics;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Inputs;

/// <summary>
/// Lanes played from the keyboard. The game registers the window position of each lane on its tap
/// line every frame (<see cref="SetLanePositions"/>); while a lane's key is held the input layer reports
/// an extra touch there: Began in the first frame, Stationary while held (following the lane when it
/// moves), Ended once released. Keys: D F J K and Left Down Up Right for lanes 0 to 3, so chords and
/// holds can be played. Lane touches use finger ids from <see cref="FingerIdBase"/> upwards so they never
/// collide with the pointer's.
/// </summary>
public static class LaneKeys
{
    public const int LaneCount = 4;
    public const int FingerIdBase = 100;

    static readonly Key[][] keys =
    {
        new[] { Key.D, Key.Left },
        new[] { Key.F, Key.Down },
        new[] { Key.J, Key.Up },
        new[] { Key.K, Key.Right },
    };

    static readonly Vector2[] positions = new Vector2[LaneCount];
    static int positionCount;
    static readonly bool[] wasDown = new bool[LaneCount];
    static readonly bool[] pendingEnd = new bool[LaneCount];
    static readonly Vector2[] lastPosition = new Vector2[LaneCount];

    static LaneKeys() => EngineStatics.Register(Reset);

    /// <summary>The keys of a lane (0..3).</summary>
    public static IReadOnlyList<Key> KeysOf(int lane) => keys[lane];

    /// <summary>Number of lanes registered for this frame (0 when no game is on screen).</summary>
    public static int PositionCount => positionCount;

    public static Vector2 GetLanePosition(int lane) => positions[lane];

    /// <summary>Registers the window pixel positions of the lanes (at most four); call every frame.</summary>
    public static void SetLanePositions(ReadOnlySpan<Vector2> lanePositions)
    {
        positionCount = Math.Min(LaneCount, lanePositions.Length);
        for (int i = 0; i < positionCount; i++) positions[i] = lanePositions[i];
    }

    public static void SetLanePosition(int lane, Vector2 position)
    {
        if ((uint)lane >= LaneCount) return;
        positions[lane] = position;
        if (positionCount <= lane) positionCount = lane + 1;
    }

    /// <summary>Forgets the lane positions (the game left the screen); held lanes end.</summary>
    public static void ClearLanePositions() => positionCount = 0;

    /// <summary>Adds the lane touches to a polled frame. Runs inside input sampling after the platform's poll.</summary>
    public static void Apply(InputFrame frame)
    {
        for (int lane = 0; lane < LaneCount; lane++)
        {
            bool registered = lane < positionCount;
            bool held = false, tapped = false;
            foreach (var k in keys[lane])
            {
                if (frame.Held.Contains(k)) held = true;
                if (frame.Tapped.Contains(k)) tapped = true;
            }
            int id = FingerIdBase + lane;
            if (pendingEnd[lane])
            {
                // A tap (down and up between two polls) began last frame and ends now.
                pendingEnd[lane] = false;
                frame.Touches.Add(new Touch(id, lastPosition[lane], Vector2.Zero, TouchPhase.Ended));
                wasDown[lane] = false;
                if (!held) continue;
            }
            if (!registered)
            {
                if (wasDown[lane])
                {
                    frame.Touches.Add(new Touch(id, lastPosition[lane], Vector2.Zero, TouchPhase.Canceled));
                    wasDown[lane] = false;
                }
                continue;
            }
            var pos = positions[lane];
            if (held)
            {
                if (!wasDown[lane]) frame.Touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
                else
                {
                    var delta = pos - lastPosition[lane];
                    frame.Touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                }
                wasDown[lane] = true;
                lastPosition[lane] = pos;
            }
            else if (wasDown[lane])
            {
                frame.Touches.Add(new Touch(id, lastPosition[lane], Vector2.Zero, TouchPhase.Ended));
                wasDown[lane] = false;
            }
            else if (tapped)
            {
                frame.Touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
                wasDown[lane] = true;
                pendingEnd[lane] = true;
                lastPosition[lane] = pos;
            }
        }
    }

    public static void Reset()
    {
        positionCount = 0;
        Array.Clear(wasDown);
        Array.Clear(pendingEnd);
        Array.Clear(positions);
        Array.Clear(lastPosition);
    }
}
