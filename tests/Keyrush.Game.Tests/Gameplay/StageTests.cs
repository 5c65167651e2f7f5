/*
 * Checks scene parts that follow the song, and then the packaged stages as a whole. The first
 * tests step a TestWorld frame by frame, moving a settable song clock or sending beats, and read
 * the outcome from counters and scales. The stage test builds each map found in the content
 * folder, inspects its roles and finally reads the log for anything reported on the way.
 * ContentFactAttribute finds that folder once and skips the test when it is absent, which is why
 * the test can use Root without a null check.
 */
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Tests.Gameplay;

public class TimeMusicTriggerTests
{
    /// <summary>
    /// Counts calls instead of setting a flag, so a second firing shows up as 2.
    /// </summary>
    sealed class CountingTrigger : DoTrigger
    {
        public int count;
        public override void Trigger() => count++;
    }

    [Fact]
    public void Fires_once_when_the_song_passes_its_time_and_never_again()
    {
        using var w = new TestWorld();
        var cue = new SceneObject("Cue");
        var a = cue.AddComponent<CountingTrigger>();
        var b = cue.AddComponent<CountingTrigger>();
        var trigger = cue.AddComponent<TimeMusicTrigger>();
        trigger.listTrigger = [a, b];
        trigger.timeTrigger = 0;
        w.Host.Step(3); // no game loop yet: nothing
        var game = new SceneObject("Game");
        var controller = game.AddComponent<GameController>();
        var clock = game.AddComponent<ClockConductor>();
        // The trigger reads song time through this controller, so the test's clock replaces real
        // playback from here on.
        controller.musicController = clock;
        w.Host.Step(3);
        Assert.Equal(0, a.count); // song time 0 is not past 0
        clock.songTime = 0.01f;
        w.Host.Step();
        Assert.Equal((1, 1), (a.count, b.count));
        clock.songTime = 0; // a revival rewinds the song
        w.Host.Step();
        // Time crosses the trigger point a second time, from 0 to 5. The counts must stay at 1, so
        // firing depends on hasFired and not on the clock alone.
        clock.songTime = 5;
        w.Host.Step(3);
        Assert.Equal((1, 1), (a.count, b.count));
        Assert.True(trigger.hasFired);
    }

    [Fact]
    public void A_beat_restarts_a_running_pulse_from_the_scale_taken_at_start()
    {
        using var w = new TestWorld();
        var so = new SceneObject("Speaker");
        // A start scale other than 1 exposes a pulse that returns to unit scale instead of the
        // recorded one.
        so.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var pulse = so.AddComponent<ImageScaleTick>();
        pulse.scale = new System.Numerics.Vector2(3, 3);
        pulse.time = 0.25f;
        // This frame lets the component start and record the scale of 2 before the first beat
        // changes it.
        w.Host.Step();
        pulse.Tick(120);
        // At 64 frames a second, 8 frames are 0.125 s, half of the pulse's 0.25 s.
        w.Host.Step(8); // half-way out
        Assert.True(so.Transform.LocalScale.X > 2.2f);
        // The beat lands while X is above 2.2. Taking that as the new base would make the speaker
        // grow with each early beat, so X must snap back to exactly 2.
        pulse.Tick(120);
        Assert.Equal(2f, so.Transform.LocalScale.X);
        w.Host.RunSeconds(1);
        Assert.Equal(2f, so.Transform.LocalScale.X, 3);
    }
}

/// <summary>Runs only when the packaged content has been generated (scripts/content.sh).</summary>
public sealed class ContentFactAttribute : FactAttribute
{
    public static readonly string? Root = FindRoot();

    static string? FindRoot()
    {
        // A content folder without a maps subfolder counts as absent too.
        var root = Assets.FindContentRoot();
        return Directory.Exists(Path.Combine(root, "maps")) ? root : null;
    }

    public ContentFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped, with this text, instead of
        // failing it.
        if (Root == null) Skip = "content/ is absent: run scripts/content.sh to generate the stages this test builds";
    }
}

public class ShippedStageTests
{
    [ContentFact]
    public void Every_shipped_stage_builds_with_its_roles()
    {
        using var w = new TestWorld();
        Assets.Root = ContentFactAttribute.Root!;
        GameTemplates.Register();
        var ids = Directory.GetFiles(Path.Combine(Assets.Root, "maps"), "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // With no map files the loop below would check nothing and still pass.
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            var stage = Templates.Instantiate("maps/" + id);
            Assert.True(stage != null, "stage " + id + " did not build");
            var map = stage!.GetComponent<MapData>();
            Assert.True(map != null, id + ": no MapData on the root");
            Assert.True(map!.myPlayer != null, id + ": myPlayer");
            Assert.True(map.opPlayer != null, id + ": opPlayer");
            Assert.True(map.textScoreBonusEffect != null, id + ": textScoreBonusEffect");
            Assert.NotNull(map.listStartAnimation);
            Assert.NotNull(map.listEndAnimation);
            Assert.NotNull(map.listLoseAnimation);
            Assert.All(map.listEndAnimation.Concat(map.listLoseAnimation), o => Assert.True(o != null, id + ": an animation step is missing"));
            // Only thirdPlayer may be null here, as the other two were asserted above.
            foreach (var c in new[] { map.myPlayer, map.opPlayer, map.thirdPlayer })
            {
                if (c == null) continue;
                Assert.True(c.animator != null && c.animator.HasController, id + ": " + c.Name + " has no state machine");
                Assert.True(c.SpriteRenderer != null, id + ": " + c.Name + " has no sprite");
                Assert.True(c.icon != null && c.iconDie != null, id + ": " + c.Name + " portraits");
            }
            Assert.All(map.listTick, o => Assert.True(o != null && o.GetComponent<ITickListener>() != null, id + ": a tick object has no listener"));
            // Removed at once, so that stages don't pile up in the scene while the next one is
            // built.
            EngineObject.DestroyImmediate(stage);
        }
        // Unknown component types or fields, missing sprites, controllers or clips are all logged as warnings or errors.
        var problems = w.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // The joined messages become the failure text, so one run lists the problems of all stages
        // together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
