/*
 * Tests the animator through one small controller written as JSON, played on an object with two
 * children. The constructor builds that object on a headless host, and EventSink on the same
 * object records the events, sprites and colours the animator sends. Tests change parameters or
 * call Play, advance time by Step or by a single long frame, and then read the state info and the
 * sink. A step is 1/64 s, so the idle clip of 0.25 s takes 16 steps and the sing clip of 0.5 s
 * takes 32. The sprite loader is static, so it is replaced for each test and put back in Dispose.
 */
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Tests.Animation;

/// <summary>Receives animation events and shows sprites and colours.</summary>
public class EventSink : Component, ISpriteTarget, IColorTarget
{
    public readonly List<string> Calls = new();
    public object? AnimatedSprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Called while an event is being delivered, so a test can change the animator in the middle of
    /// a pass. Mark hands over its argument, whereas Tick and Count hand over their own names.
    /// </summary>
    public Action<string>? OnCall;

    /// <summary>
    /// Stops Tick and Mark from building strings and growing the list, so that the allocation test
    /// measures the animator and not this sink.
    /// </summary>
    public bool Quiet;
    /// <summary>
    /// Raised by Tick and Mark before they look at Quiet, so it shows that events still arrive
    /// while nothing is recorded.
    /// </summary>
    public int Received;

    public void Tick() { Received++; if (Quiet) return; Calls.Add("Tick"); OnCall?.Invoke("Tick"); }
    public void Mark(string s) { Received++; if (Quiet) return; Calls.Add("Mark:" + s); OnCall?.Invoke(s); }
    public void Count(int n) { Calls.Add("Count:" + n); OnCall?.Invoke("Count"); }
    /// <summary>
    /// The invariant culture keeps 0.5 written with a point on any machine, as the expected strings
    /// have it.
    /// </summary>
    public void Scale(float f) => Calls.Add("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Whole(AnimationEvent e) => Calls.Add("Whole:" + e.stringParameter);
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// Idle loops, and its track values run evenly over the clip, so a value can be worked out from
    /// the step count. Sing does not loop and serves five states, which differ only in how they are
    /// entered and left. The event times 0.1, 0.2 and 0.3 fall between steps, while 0.5 falls
    /// exactly on one.
    /// </summary>
    const string Json = """
    {
      "parameters": [
        {"name": "Sing", "type": "trigger"},
        {"name": "Again", "type": "trigger"},
        {"name": "Later", "type": "trigger"},
        {"name": "IdleSpeed", "type": "float", "default": 1.0},
        {"name": "Power", "type": "float", "default": 0},
        {"name": "Hurt", "type": "bool"},
        {"name": "Hits", "type": "int", "default": 0}
      ],
      "defaultState": "Idle",
      "states": [
        {"name": "Idle", "clip": "idle", "speedParameter": "IdleSpeed"},
        {"name": "Sing", "clip": "sing"},
        {"name": "Late", "clip": "sing"},
        {"name": "Hurt", "clip": "sing"},
        {"name": "Strong", "clip": "sing"},
        {"name": "Three", "clip": "sing"}
      ],
      "transitions": [
        {"from": "*", "to": "Sing", "conditions": [{"parameter": "Sing", "mode": "trigger"}]},
        {"from": "*", "to": "Sing", "canSelf": true, "conditions": [{"parameter": "Again", "mode": "trigger"}]},
        {"from": "Sing", "to": "Late", "conditions": [{"parameter": "Later", "mode": "trigger"}]},
        {"from": "Sing", "to": "Idle", "exitTime": 1.0},
        {"from": "Idle", "to": "Hurt", "conditions": [{"parameter": "Hurt", "mode": "if"}]},
        {"from": "Hurt", "to": "Idle", "conditions": [{"parameter": "Hurt", "mode": "ifNot"}]},
        {"from": "Idle", "to": "Strong", "conditions": [{"parameter": "Power", "mode": "greater", "threshold": 0.5}]},
        {"from": "Idle", "to": "Three", "conditions": [{"parameter": "Hits", "mode": "equals", "threshold": 3}]}
      ],
      "clips": [
        {"name": "idle", "length": 0.25, "loop": true,
         "tracks": [
           {"path": "", "type": "sprite", "keys": [{"t": 0, "sprite": "S/idle0"}, {"t": 0.125, "sprite": "S/idle1"}]},
           {"path": "Body", "type": "position", "keys": [{"t": 0, "v": [0, 0, 0]}, {"t": 0.25, "v": [0, 1, 0]}]},
           {"path": "Light", "type": "active", "keys": [{"t": 0, "v": false}, {"t": 0.125, "v": true}]},
           {"path": "", "type": "alpha", "keys": [{"t": 0, "v": 1}, {"t": 0.25, "v": 0}]}
         ],
         "events": [{"t": 0.0, "function": "Tick"}, {"t": 0.2, "function": "Mark", "string": "late"}]},
        {"name": "sing", "length": 0.5,
         "tracks": [{"path": "", "type": "color", "keys": [{"t": 0, "v": [1, 0, 0, 1]}]}],
         "events": [{"t": 0.1, "function": "Count", "int": 7}, {"t": 0.2, "function": "Scale", "float": 0.5},
                    {"t": 0.3, "function": "Whole", "string": "w"}, {"t": 0.5, "function": "Mark", "string": "end"}]}
      ]
    }
    """;

    readonly HeadlessHost host = new();
    readonly SceneObject obj;
    readonly Animator anim;
    readonly EventSink sink;
    readonly Transform body;
    readonly SceneObject light;

    /// <summary>
    /// The loader found before the test, kept so that Dispose can restore it.
    /// </summary>
    readonly Func<string, object?> spriteLoader;

    public AnimatorTests()
    {
        AnimationLoading.Register();
        spriteLoader = AnimationTargets.SpriteLoader;
        AnimationTargets.SpriteLoader = p => p; // the sink records the key paths
        obj = new SceneObject("Char");
        sink = obj.AddComponent<EventSink>();
        // The child names must equal the track paths "Body" and "Light", which is how the animator
        // finds them.
        body = new SceneObject("Body").Transform;
        body.SetParent(obj.Transform, false);
        light = new SceneObject("Light");
        light.Transform.SetParent(obj.Transform, false);
        // The object is inactive while the animator is added and given its controller. Activating
        // it afterwards starts the default state with the controller already in place.
        obj.SetActive(false);
        anim = obj.AddComponent<Animator>();
        anim.controller = AnimatorController.Parse(Json, "test");
        obj.SetActive(true);
    }

    /// <summary>
    /// Runs after each test, since xUnit makes a new instance for each one. Without the restore,
    /// later tests would load sprites through this test's loader.
    /// </summary>
    public void Dispose()
    {
        AnimationTargets.SpriteLoader = spriteLoader;
        host.Dispose();
    }

    int CountOf(string call) => sink.Calls.Count(c => c == call);

    [Fact]
    public void StartsInDefaultStateWithStateInfoAtOnce()
    {
        // No step has run yet: activation alone must enter the state and apply its first keys.
        var info = anim.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Sing"));
        Assert.True(info.loop);
        Assert.Equal(0f, info.normalizedTime);
        Assert.Equal(0.25f, info.length);
        Assert.Equal("S/idle0", sink.AnimatedSprite);
        Assert.False(light.ActiveSelf);
        Assert.False(anim.IsInTransition(0));
    }

    [Fact]
    public void NormalizedTimeGrowsPastOneOnLoops_AndFollowsSpeedParameter()
    {
        host.Step(32); // 0.5 s
        // 0.5 s over a clip of 0.25 s is 2 passes. The next 0.25 s at double speed adds 2 more,
        // which gives 4: the new speed affects only the time that follows and does not rescale
        // what has passed.
        Assert.Equal(2f, anim.GetCurrentStateInfo().normalizedTime, 3);
        anim.SetFloat("IdleSpeed", 2f);
        host.Step(16); // 0.25 s at double speed
        Assert.Equal(4f, anim.GetCurrentStateInfo().normalizedTime, 3);
        Assert.Equal(2f, anim.GetCurrentStateInfo().speedMultiplier);
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionUsesIt()
    {
        anim.SetTrigger("Later"); // only Sing -> Late uses it
        host.Step(10);
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        Assert.True(anim.IsTriggerSet("Later"));
        // Play enters Sing directly, and the trigger left waiting from Idle is then used on the
        // very next step.
        anim.Play("Sing");
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Late"));
        Assert.False(anim.IsTriggerSet("Later"));

        anim.SetTrigger("Later");
        // A trigger that is reset before a step must leave no trace, so Sing stays although its
        // transition to Late was requested.
        anim.ResetTrigger("Later");
        anim.Play("Sing");
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Sing"));
    }

    [Fact]
    public void AnyStateTransition_NotToItselfUnlessAllowed()
    {
        anim.SetTrigger("Sing");
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Sing"));
        Assert.False(anim.IsTriggerSet("Sing"));
        host.Step(8);
        float before = anim.GetCurrentStateInfo().normalizedTime;
        anim.SetTrigger("Sing"); // already singing: waits
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().normalizedTime > before);
        Assert.True(anim.IsTriggerSet("Sing"));

        // Clears the trigger still waiting from above, so that the restart can only come from
        // Again.
        anim.ResetTrigger("Sing");
        anim.SetTrigger("Again"); // canSelf: restarts
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Sing"));
        // Exactly zero, because a state entered during a step starts at its beginning and does not
        // take over any of that step's time.
        Assert.Equal(0f, anim.GetCurrentStateInfo().normalizedTime);
    }

    [Fact]
    public void ExitTimeReturnsToIdleAfterOnePass()
    {
        anim.Play("Sing");
        host.Step(31); // 0.484 s
        Assert.True(anim.GetCurrentStateInfo().IsName("Sing"));
        host.Step();   // 0.5 s
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        // The event at 0.5 lies on the end of the clip, in the same step that leaves the state. It
        // must still fire, and only once.
        Assert.Equal(1, CountOf("Mark:end"));
    }

    [Theory]
    [InlineData("Hurt", "Hurt")]
    [InlineData("Power", "Strong")]
    [InlineData("Hits", "Three")]
    public void ConditionsOnBoolFloatAndInt(string parameter, string expected)
    {
        switch (parameter)
        {
            case "Hurt": anim.SetBool("Hurt", true); break;
            // The threshold itself is tried first: "greater" is strict, so 0.5 stays in Idle and
            // 0.6 leaves it.
            case "Power": anim.SetFloat("Power", 0.5f); host.Step(); Assert.True(anim.GetCurrentStateInfo().IsName("Idle")); anim.SetFloat("Power", 0.6f); break;
            // A value of 2 must not match "equals 3", which shows that the number is compared and
            // not merely tested for being set.
            case "Hits": anim.SetInteger("Hits", 2); host.Step(); Assert.True(anim.GetCurrentStateInfo().IsName("Idle")); anim.SetInteger("Hits", 3); break;
        }
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName(expected));
        if (parameter == "Hurt")
        {
            anim.SetBool("Hurt", false);
            host.Step();
            Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        }
    }

    [Fact]
    public void LoopEventsFireOncePerPass_AcrossTheWrap()
    {
        host.Step(64); // 1 s = 4 passes of 0.25 s, frames of 1/64 s do not divide the event times
        // The event at 0.2 falls due at 0.2, 0.45, 0.7 and 0.95 s.
        Assert.Equal(4, CountOf("Mark:late"));
        Assert.Equal(5, CountOf("Tick")); // at 0, 0.25, 0.5, 0.75 and 1.0 (the last frame ends exactly on it)
    }

    /// <summary>
    /// The long frame lasts 0.3 s, more than one pass of 0.25 s. From 0.21 it ends at 0.51 and
    /// crosses the Tick time at both 0.25 and 0.5, yet one call is expected: a single frame
    /// delivers a looping event at most once.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.3)]  // wraps: 0.1 -> 0.4 passes 0.2, then 0.25 (Tick)
    [InlineData(0.21, 0.3)] // wraps: passes 0.25 (Tick) and 0.45 (late)
    [InlineData(0.0, 0.3)]  // a frame longer than a pass: each event once
    public void LongFrameFiresEachPassedEventOnce(double lead, double longFrame)
    {
        // Brings the clip to its starting point in a frame of its own. The events of that frame
        // are then cleared, so only the long frame is counted.
        if (lead > 0) { host.Clock.Advance(lead); host.World.Frame(); }
        sink.Calls.Clear();
        host.Clock.Advance(longFrame);
        host.World.Frame();
        Assert.Equal(1, CountOf("Mark:late"));
        Assert.Equal(1, CountOf("Tick"));
    }

    [Fact]
    public void EventArgumentsReachMatchingMethods()
    {
        anim.Play("Sing");
        // 32 steps reach 0.5 s, the time of the last event in the clip.
        host.Step(32);
        // Leaves out the idle clip's events, as the state returns to Idle when the clip ends.
        Assert.Equal(new[] { "Count:7", "Scale:0.5", "Whole:w", "Mark:end" }, sink.Calls.Where(c => !c.StartsWith("Tick") && c != "Mark:late"));
    }

    [Fact]
    public void EventThatChangesStateStopsTheRestOfThePass()
    {
        anim.Play("Sing");
        sink.Calls.Clear();
        // Restarts the state from inside its own first event, at 0.1. The events at 0.2 and 0.3
        // belong to the pass that was dropped and must not follow.
        sink.OnCall = s => { if (s == "Count") anim.Play("Sing"); };
        host.Clock.Advance(0.3); // would pass 0.1, 0.2 and 0.3 of "sing"
        host.World.Frame();
        Assert.Equal(new[] { "Count:7" }, sink.Calls);
        // The rest of the 0.3 s frame is not carried into the restarted state.
        Assert.Equal(0f, anim.GetCurrentStateInfo().normalizedTime);
    }

    [Fact]
    public void TracksDriveChildrenSpriteAndAlpha()
    {
        // Half of the idle clip: the second sprite and active keys at 0.125 have just been
        // reached, while position and alpha are midway between their two keys, at 0.5.
        host.Step(8); // 0.125 s
        Assert.Equal("S/idle1", sink.AnimatedSprite);
        Assert.True(light.ActiveSelf);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);
        Assert.Equal(0.5f, sink.Color.A, 3);
        anim.Play("Sing");
        // Play applies the first keys at once, without a step. The colour track also sets alpha,
        // which replaces the 0.5 left by the idle clip.
        Assert.Equal(new Color(1, 0, 0, 1), sink.Color);
    }

    [Fact]
    public void ReactivationRestartsInDefaultStateWithDefaults()
    {
        anim.SetFloat("IdleSpeed", 3f);
        anim.Play("Sing");
        host.Step(3);
        obj.SetActive(false);
        obj.SetActive(true);
        var info = anim.GetCurrentStateInfo();
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0f, info.normalizedTime);
        // Turning the object off and on resets the parameters as well as the state, so a value
        // that must survive has to be set again after activation.
        Assert.Equal(1f, anim.GetFloat("IdleSpeed"));
    }

    [Fact]
    public void DisabledAnimatorDoesNotAdvance_ReplacingTheControllerRestarts()
    {
        host.Step(4);
        anim.Enabled = false;
        float t = anim.GetCurrentStateInfo().normalizedTime;
        host.Step(10);
        // Compared exactly: while disabled the time must not move at all, although the state can
        // still be read.
        Assert.Equal(t, anim.GetCurrentStateInfo().normalizedTime);
        anim.Enabled = true;
        anim.Play("Sing");
        anim.RuntimeController = AnimatorController.Parse(Json, "other");
        // Assigning the property restarts in the new controller's default state straight away,
        // before any step.
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(2, anim.RuntimeController!.clips.Length);
        Assert.Equal(0.5f, anim.RuntimeController.clips[1].Length);
    }

    [Fact]
    public void UnknownParametersAndStatesAreLoggedNotThrown()
    {
        Assert.False(anim.HasParameter("Nope"));
        Assert.True(anim.HasParameter("Sing"));
        anim.SetTrigger("Nope");
        anim.Play("Nowhere");
        Assert.True(host.LogSink.Contains("Nope", LogLevel.Warning));
        Assert.True(host.LogSink.Contains("Nowhere", LogLevel.Warning));
        Assert.True(anim.HasState("Sing"));
        // The hash form takes a layer index first and must agree with the lookup by name.
        Assert.True(anim.HasState(0, AnimatorController.StringToHash("Sing")));
        Assert.False(anim.HasState("Nowhere"));
    }

    [Fact]
    public void SteadyStateAllocatesNothing()
    {
        // Twenty steps are more than one idle pass of 16, so both idle events have been delivered
        // once and first-use allocations are over before measuring.
        host.Step(20);
        sink.Quiet = true;
        int received = sink.Received;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs only the animator system, so that allocations in the rest of a host frame do not
        // count.
        for (int i = 0; i < 100; i++) host.World.GetSystem<AnimatorSystem>()!.Run(host.World);
        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the result above: an animator that had stopped would also allocate nothing.
        Assert.True(sink.Received > received); // events were delivered meanwhile
    }

    [Fact]
    public void CopiedAnimatorDrivesItsOwnTree()
    {
        host.Step(8);
        // Copied in the middle of a pass, at step 8. The copy must start its own state from zero
        // and not take over the time of the source.
        var copy = EngineObject.Instantiate(obj);
        var copyAnim = copy.GetComponent<Animator>()!;
        var copyBody = copy.Transform.Find("Body")!;
        Assert.Equal(0f, copyAnim.GetCurrentStateInfo().normalizedTime);
        anim.Play("Sing");
        host.Step(4);
        Assert.True(copyAnim.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(0.25f, copyBody.LocalPosition.Y, 3);   // 4 frames into its own idle
        // 8 steps had brought it to 0.5. The sing clip has no track for Body, so playing it leaves
        // the position untouched.
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);        // the original stays where its idle left it
    }

    [Fact]
    public void SpriteAndColourTracksReachSpriteViews()
    {
        var sprites = new Dictionary<string, Keyrush.Engine.Rendering.Sprite>();
        // Set before the controller is assigned, because the first sprite is shown at that moment.
        // An unknown path gives null.
        AnimationTargets.SpriteLoader = p => sprites.TryGetValue(p, out var s) ? s : null;
        foreach (var n in new[] { "S/idle0", "S/idle1" })
            sprites[n] = Keyrush.Engine.Rendering.Sprite.Create(Keyrush.Engine.Rendering.Texture.Solid(2, 2, 1, 2, 3));
        // This object has no Body or Light child, so those tracks find no target and must not keep
        // the sprite and colour tracks from working.
        var so = new SceneObject("view");
        var view = so.AddComponent<Keyrush.Engine.Rendering.SpriteView>();
        var a = so.AddComponent<Animator>();
        a.RuntimeController = AnimatorController.Parse(Json, "views");
        Assert.Same(sprites["S/idle0"], view.Sprite);
        host.Step(8);
        Assert.Same(sprites["S/idle1"], view.Sprite);
        Assert.Equal(0.5f, view.Color.A, 3);
        a.Play("Sing");
        Assert.Equal(new Color(1, 0, 0, 1), view.Color);
    }

    /// <summary>
    /// Each row breaks one thing: a transition with neither exit time nor conditions, a clip name
    /// that does not exist, "greater" on a bool, text cut off in mid-object, or a list entry of the
    /// wrong kind. The fragment makes sure the message points at that fault.
    /// </summary>
    [Theory]
    [InlineData("""{"states":[{"name":"A"}],"transitions":[{"from":"A","to":"A"}]}""", "neither")]
    [InlineData("""{"states":[{"name":"A","clip":"x"}]}""", "missing clip")]
    [InlineData("""{"states":[]}""", "no states")]
    [InlineData("""{"parameters":[{"name":"p","type":"bool"}],"states":[{"name":"A"}],"transitions":[{"from":"A","to":"A","conditions":[{"parameter":"p","mode":"greater"}]}]}""", "does not fit")]
    [InlineData("""{"states":[{"name":"A"}], """, "animation controller")]
    [InlineData("""{"clips":[5],"states":[{"name":"A"}]}""", "an entry of 'clips' is not an object")]
    [InlineData("""{"parameters":[3],"states":[{"name":"A"}]}""", "an entry of 'parameters' is not an object")]
    [InlineData("""{"states":["A"]}""", "an entry of 'states' is not an object")]
    [InlineData("""{"clips":[{"name":"c","length":1,"tracks":[{"type":"alpha","keys":[[0,1],{"t":1,"v":1}]}]}],"states":[{"name":"A","clip":"c"}]}""", "an entry of 'keys' is not an object")]
    [InlineData("""{"states":[{"name":"A"}],"transitions":[{"from":"A","to":"A","exitTime":1,"conditions":[null]}]}""", "an entry of 'conditions' is not an object")]
    public void BrokenControllersAreRefusedWithTheFault(string json, string fragment)
    {
        // Throws accepts exactly FormatException, so a JSON syntax error must be turned into one
        // as well and not escape as the JSON reader's own exception type.
        var ex = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "bad"));
        Assert.Contains(fragment, ex.Message);
    }
}
