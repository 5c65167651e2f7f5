using System.Numerics;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Inputs;

namespace Keyrush.Engine.Tests.Lanes;

public class LaneInputTests
{
    static Vector2 LanePos(int lane) => new(90 + lane * 120, 800);

    static void RegisterLanes()
    {
        for (int i = 0; i < LaneInput.LaneCount; i++) LaneInput.SetLane(i, LanePos(i));
    }

    /// <summary>
    /// Frames separated by ';'. Actions: +Key press, -Key release, *Key down and up within the frame,
    /// clear (unregister the lanes), set (register them again), touch / untouch (finger 0 at the top).
    /// Expected: the touches of each frame as finger id and phase letter (B M S E C), in report order.
    /// </summary>
    [Theory]
    [InlineData("+D; ; -D; ", "100B; 100S; 100E; ")]                           // press, hold, release
    [InlineData("*F; ; ", "101B; 101E; ")]                                     // down and up between frames
    [InlineData("+D +J; ; -D; -J; ", "100B 102B; 100S 102S; 100E 102S; 102E; ")] // chord, released apart
    [InlineData("+Left +Down +Up +Right; -Left -Down -Up -Right", "100B 101B 102B 103B; 100E 101E 102E 103E")]
    [InlineData("+Left; +D; -Left; -D; ", "100B; 100S; 100S; 100E; ")]         // letter and arrow share a lane
    [InlineData("+K; *K; ; -K; ", "103B; 103E; 103B; 103E; ")]                 // released and pressed again between frames
    [InlineData("*J; +J; ; -J", "102B; 102E; 102B; 102E")]                     // a tap, then a press right after
    [InlineData("+D; clear; ; set; -D", "100B; 100C; ; 100B; 100E")]           // lanes unregistered mid-hold
    [InlineData("clear; +F; -F", "; ; ")]                                      // no lanes, no touches
    [InlineData("+A +Space +Escape; -A", "; ")]                                // other keys play nothing
    [InlineData("touch +D; ; untouch -D; ", "0B 100B; 0S 100S; 0E 100E; ")]    // real touches come first
    public void Lane_keys_report_touches_with_phases(string script, string expected)
    {
        using var host = new HeadlessHost();
        RegisterLanes();
        var frames = script.Split(';');
        var want = expected.Split(';');
        Assert.Equal(want.Length, frames.Length);
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var action in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (action == "clear") LaneInput.Clear();
                else if (action == "set") RegisterLanes();
                else if (action == "touch") host.Input.Begin(0, new Vector2(270, 100));
                else if (action == "untouch") host.Input.End(0);
                else
                {
                    var key = Enum.Parse<Key>(action[1..]);
                    if (action[0] == '+') host.Input.Press(key);
                    else if (action[0] == '-') host.Input.Release(key);
                    else host.Input.Tap(key);
                }
            }
            host.Step();
            var seen = string.Join(" ", Keyrush.Engine.Inputs.Input.Touches.Select(t => $"{t.FingerId}{t.Phase.ToString()[0]}"));
            Assert.True(want[f].Trim() == seen, $"frame {f}: expected '{want[f].Trim()}', saw '{seen}'");
        }
    }

    [Fact]
    public void Lane_touches_sit_at_the_registered_points_and_follow_them()
    {
        using var host = new HeadlessHost();
        RegisterLanes();
        host.Input.Press(Key.J);
        host.Step();
        var t = Assert.Single(Keyrush.Engine.Inputs.Input.Touches);
        Assert.Equal((102, TouchPhase.Began), (t.FingerId, t.Phase));
        Assert.Equal(LanePos(2), t.Position);
        Assert.True(Keyrush.Engine.Inputs.Input.GetKeyDown(Key.J)); // the key itself is still seen as a key

        LaneInput.SetLane(2, LanePos(2) + new Vector2(0, -20)); // the layout moved the tap line
        host.Step();
        t = Assert.Single(Keyrush.Engine.Inputs.Input.Touches);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(0, -20), t.DeltaPosition);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Keyrush.Engine.Inputs.Input.GetTouch(0).Phase);

        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, -1 },
            new[] { Key.D, Key.F, Key.J, Key.K, Key.Left, Key.Down, Key.Up, Key.Right, Key.Space }.Select(LaneInput.LaneOf));
        Assert.Throws<ArgumentOutOfRangeException>(() => LaneInput.SetLane(4, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => LaneInput.SetLane(-1, Vector2.Zero));
    }

    [Fact]
    public void A_new_host_starts_with_no_lanes()
    {
        using (var first = new HeadlessHost()) RegisterLanes();
        using var host = new HeadlessHost();
        host.Input.Press(Key.D);
        host.Step();
        Assert.Empty(Keyrush.Engine.Inputs.Input.Touches);
    }
}
