/*
 * Builds a singer's animation controller and writes it as JSON. Write declares the triggers and
 * speeds, then the states, the transitions and the clips, and ties them together by name: a
 * state's clip must exist under the same name, and its frames must match what
 * CharacterSprites.Jobs saves. A note trigger interrupts whatever is playing, and a finished sing
 * or miss falls back to Idle.
 */
namespace Keyrush.Content.Art;

/// <summary>One animation controller per singer: "Anim/&lt;id&gt;".</summary>
static class CharacterAnims
{
    /// <summary>Idle clip length: one beat at speed 1 (the game sets IdleSpeed = length / beat).</summary>
    public const double IdleLength = 0.5;
    public const double HoldLength = 0.5;
    public const double SingLength = 0.6;
    public const double MissLength = 0.6;

    /// <summary>The child that carries the sprite view inside a character object.</summary>
    public const string Body = "Body";

    public static void Write(string contentRoot, CharDef d)
    {
        string dir = CharacterSprites.Dir(d) + "/";
        var c = new Controller { DefaultState = "Idle" };
        c.Trigger("Idle");
        c.Float("IdleSpeed", 1);
        for (int i = 0; i < 4; i++) c.Trigger($"Sing{i}");
        for (int i = 0; i < 4; i++) c.Trigger($"SingLongStart{i}");
        for (int i = 0; i < 4; i++) c.Trigger($"SingLongEnd{i}");
        for (int i = 0; i < 4; i++) c.Trigger($"MissNote{i}");
        for (int i = 0; i < 4; i++) c.Float($"SingLongSpeed{i}", 1);

        c.State("Idle", "idle", "IdleSpeed");
        for (int i = 0; i < 4; i++) c.State($"Sing{i}", $"sing{i}");
        for (int i = 0; i < 4; i++) c.State($"Hold{i}", $"hold{i}", $"SingLongSpeed{i}");
        for (int i = 0; i < 4; i++) c.State($"Miss{i}", $"miss{i}");

        // The beat restarts the bounce so that it stays on the tempo.
        c.OnTrigger("Idle", "Idle", "Idle", canSelf: true);
        // Sing, hold and miss accept any current state and may restart themselves, so repeated
        // notes replay. A hold loops, and only its own lane's SingLongEnd returns it to Idle. The
        // beat trigger above starts from Idle alone and so cannot cut a note short.
        for (int i = 0; i < 4; i++)
        {
            c.OnTrigger("*", $"Sing{i}", $"Sing{i}", canSelf: true);
            c.OnTrigger("*", $"Hold{i}", $"SingLongStart{i}", canSelf: true);
            c.OnTrigger("*", $"Miss{i}", $"MissNote{i}", canSelf: true);
            c.OnTrigger($"Hold{i}", "Idle", $"SingLongEnd{i}");
            c.OnExit($"Sing{i}", "Idle");
            c.OnExit($"Miss{i}", "Idle");
        }

        // Four frames of 0.125 s fill one beat; for a 0.4 s beat the game's speed is 0.5 / 0.4 =
        // 1.25.
        double q = IdleLength / 4;
        c.Clip("idle", IdleLength, loop: true)
            .Sprites(Body, (0, dir + "idle_0"), (q, dir + "idle_1"), (2 * q, dir + "idle_2"), (3 * q, dir + "idle_3"))
            .Track(Body, "scale", (0, new[] { 1.03, 0.97, 1 }), (0.14, new[] { 0.99, 1.01, 1 }), (IdleLength, new[] { 1.0, 1, 1 }));

        for (int i = 0; i < 4; i++)
        {
            // Lanes 0 to 3 push left, down, up and right; the offset is halved by 0.3 s and gone
            // at 0.6 s, so the return to Idle does not jump.
            double lean = i == 0 ? -0.05 : i == 3 ? 0.05 : 0;
            double rise = i == 2 ? 0.05 : i == 1 ? -0.03 : 0;
            c.Clip($"sing{i}", SingLength, loop: false)
                .Sprites(Body, (0, dir + $"sing{i}_0"), (0.32, dir + $"sing{i}_1"))
                .Track(Body, "scale", (0, new[] { 0.94, 1.07, 1 }), (0.08, new[] { 1.02, 0.98, 1 }), (0.2, new[] { 1.0, 1, 1 }))
                .Track(Body, "position", (0, new[] { lean, rise, 0 }), (0.3, new[] { lean * 0.5, rise * 0.5, 0 }), (SingLength, new[] { 0.0, 0, 0 }));
        }
        for (int i = 0; i < 4; i++)
        {
            double h = HoldLength / 4;
            c.Clip($"hold{i}", HoldLength, loop: true)
                .Sprites(Body, (0, dir + $"hold{i}_0"), (h, dir + $"hold{i}_1"), (2 * h, dir + $"hold{i}_0"), (3 * h, dir + $"hold{i}_1"))
                .Track(Body, "scale", (0, new[] { 1.0, 1, 1 }), (HoldLength / 2, new[] { 1.015, 0.985, 1 }), (HoldLength, new[] { 1.0, 1, 1 }));
        }
        for (int i = 0; i < 4; i++)
        {
            // The shake shrinks from 0.05 to nothing in 0.25 s, and the pose then stays still for
            // the other 0.35 s.
            c.Clip($"miss{i}", MissLength, loop: false)
                .Sprites(Body, (0, dir + $"miss{i}"))
                .Track(Body, "position", (0, new[] { 0.0, 0, 0 }), (0.05, new[] { -0.05, 0, 0 }), (0.1, new[] { 0.05, 0, 0 }),
                    (0.15, new[] { -0.035, 0, 0 }), (0.2, new[] { 0.02, 0, 0 }), (0.25, new[] { 0.0, 0, 0 }));
        }
        J.Write(contentRoot, $"Anim/{d.Id}.json", c.Build());
    }
}
