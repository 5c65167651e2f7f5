using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Tweening;

namespace Keyrush.Game.Gameplay;

// The loop's small timed moves (lane buttons, hit particles, camera focus), stepped by the loop itself
// on fixed-size state so that a hit or a focus change in play allocates nothing.
public partial class GameController
{
    /// <summary>Seconds of each half of a lane button's press move.</summary>
    public const float LaneMoveSeconds = 0.1f;
    /// <summary>Depth of a lane button's press move in local units.</summary>
    public const float LanePressDepth = -0.18f;
    /// <summary>Seconds a hit particle stays out before it goes back to its pool.</summary>
    public const float TouchEffectSeconds = 1f;
    /// <summary>Seconds of a camera focus move.</summary>
    public const float FocusMoveSeconds = 0.5f;

    /// <summary>One timed move of a float from a start to an end value with the default ease.</summary>
    struct Move
    {
        public float from, to, elapsed, duration;
        /// <summary>Seconds of a second move back to <see cref="bounceTo"/> once this one ends; 0 for none.</summary>
        public float bounceSeconds, bounceTo;
        public bool running;

        public void Start(float start, float end, float seconds, float bounceBack = 0f, float bounceTarget = 0f)
        {
            from = start; to = end; elapsed = 0; duration = seconds;
            bounceSeconds = bounceBack; bounceTo = bounceTarget;
            running = true;
        }

        /// <summary>Advances by dt and returns the value to show.</summary>
        public float Step(float dt)
        {
            elapsed += dt;
            float t = duration > 0 ? elapsed / duration : 1f;
            float v = from + (to - from) * Eases.Evaluate(Eases.Default, t);
            if (t >= 1f)
            {
                v = to;
                if (bounceSeconds > 0) Start(to, bounceTo, bounceSeconds);
                else running = false;
            }
            return v;
        }
    }

    readonly Move[] laneMoves = new Move[8];

    struct PendingRelease
    {
        public SceneObject so;
        public float due;
    }

    readonly List<PendingRelease> touchEffectsOut = new(32);
    float effectsClock;

    Move focusX, focusY;
    bool focusing;

    /// <summary>Starts the press move of a lane button: down, and back up when <paramref name="bounce"/>.</summary>
    void MoveLane(int lane, Transform t, float to, bool bounce)
    {
        if ((uint)lane >= (uint)laneMoves.Length) return;
        laneMoves[lane].Start(t.LocalPosition.Y, to, LaneMoveSeconds, bounce ? LaneMoveSeconds : 0f, 0f);
    }

    void StepEffects(float dt)
    {
        effectsClock += dt;
        int lanes = Math.Min(laneMoves.Length, listTouchEffect.Count);
        for (int i = 0; i < lanes; i++)
        {
            if (!laneMoves[i].running) continue;
            var anim = listTouchEffect[i];
            if (anim == null) { laneMoves[i].running = false; continue; }
            var t = anim.Transform;
            float y = laneMoves[i].Step(dt);
            t.LocalPosition = t.LocalPosition with { Y = y };
        }
        for (int i = touchEffectsOut.Count - 1; i >= 0; i--)
        {
            var p = touchEffectsOut[i];
            if (p.due > effectsClock) continue;
            touchEffectsOut.RemoveAt(i);
            if (p.so != null) touchEffectPool.release(p.so, false);
        }
        if (focusing)
        {
            var bg = background;
            if (bg == null) focusing = false;
            else
            {
                float x = focusX.Step(dt), y = focusY.Step(dt);
                var p = bg.Position;
                bg.Position = new Vector3(x, y, p.Z);
                focusing = focusX.running;
            }
        }
    }

    /// <summary>Moves the stage so that its world position reaches <paramref name="to"/> in <see cref="FocusMoveSeconds"/>.</summary>
    void MoveBackground(Transform bg, Vector2 to)
    {
        var p = bg.Position;
        focusX.Start(p.X, to.X, FocusMoveSeconds);
        focusY.Start(p.Y, to.Y, FocusMoveSeconds);
        focusing = true;
    }

    /// <summary>The background is at its focus target (no focus move is running).</summary>
    public bool IsFocusMoving => focusing;
}
