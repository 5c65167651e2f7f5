/*
 * Drives a loaded tutorial stage frame by frame and checks what its timed effects look like at
 * chosen moments. Each test loads the stage through its own GameFixture, triggers an effect on the
 * GameController or waits for play to cause it, and then advances the host by steps or seconds.
 * The waits are picked to land just before, inside or just after a move, so changing an effect's
 * duration means changing them too.
 */
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Game.Boot;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>The loop's own timed moves (lane buttons, hit particles, camera focus) and the poses loaded at set-up.</summary>
public class EffectTests
{
    const string Song = "tutorial";

    [ContentFact]
    public void Every_pose_of_the_stage_is_loaded_at_set_up_so_play_loads_no_picture()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, silentAudio: true);
        var loader = AnimationTargets.SpriteLoader;
        var loadedInPlay = new List<string>();
        // Swapped in only after Load, so the pictures fetched during set-up are not recorded. The
        // wrapper still calls the real loader, and the finally block puts it back because the
        // field is static and would leak into other tests.
        AnimationTargets.SpriteLoader = p => { loadedInPlay.Add(p); return loader(p); };
        try
        {
            Assert.True(f.RunUntil(() => gc.musicController!.GetCurrentTimePlay() > 25f, 60));
            Assert.Empty(loadedInPlay);
        }
        finally { AnimationTargets.SpriteLoader = loader; }
    }

    [ContentFact]
    public void The_combo_line_shows_on_the_display_under_the_judgement_picture()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, silentAudio: true);
        var label = gc.mapData!.textScoreBonusEffect!.mainText;
        Assert.NotNull(label);
        Assert.True(f.RunUntil(() => gc.combo >= 3, 60));
        f.Host.Step();
        Assert.StartsWith(" x", label!.Text);
        Assert.True(label.Color.A > 0f);
        var cam = Keyrush.Engine.Rendering.Camera2D.Main!;
        var judgement = cam.WorldToScreen(gc.mapData.textScoreBonusEffect.Transform.Position);
        var shown = ((Keyrush.Engine.Ui.RectTransform)label.Transform).ScreenRect;
        Assert.InRange(shown.Center.X, judgement.X - 2f, judgement.X + 2f);
        // Screen Y grows downwards here, so a larger Y is lower on the display.
        Assert.True(shown.Center.Y > judgement.Y, "the combo line sits under the judgement picture");
    }

    [ContentFact]
    public void A_tap_presses_its_lane_button_down_and_back_and_a_hold_keeps_it_down_until_released()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, silentAudio: true);
        var button = gc.listTouchEffect[1]!.Transform;
        float rest = button.LocalPosition.Y;
        Assert.Equal(0f, rest, 4);

        gc.PlayTouchAnim(1);
        float lowest = 0f;
        // The press and the return both finish within these 16 steps, so the lowest point has to
        // be caught along the way. LanePressDepth is negative, which is why the minimum starting
        // from 0 finds it.
        for (int i = 0; i < 16; i++) { f.Host.Step(); lowest = MathF.Min(lowest, button.LocalPosition.Y); }
        Assert.Equal(GameController.LanePressDepth, lowest, 2);
        Assert.Equal(0f, button.LocalPosition.Y, 4);

        gc.StartLoopTouchAnim(1);
        f.Host.RunSeconds(0.5);
        Assert.Equal(GameController.LanePressDepth, button.LocalPosition.Y, 4);
        // A new press interrupts the running move from where the button is.
        gc.StopLoopTouchAnime(1);
        f.Host.Step(2);
        // Two steps after the release the button must be strictly between pressed and rest, with
        // 0.01 kept clear at both ends. A button that snapped to 0, or had not begun to move,
        // would fail.
        Assert.InRange(button.LocalPosition.Y, GameController.LanePressDepth + 0.01f, -0.01f);
        f.Host.RunSeconds(0.2);
        Assert.Equal(0f, button.LocalPosition.Y, 4);
    }

    [ContentFact]
    public void A_hit_particle_goes_back_to_its_pool_after_its_second_and_is_reused()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, silentAudio: true);
        gc.addTouchEffect(new Vector3(0.5f, 1f, 0), 0);
        gc.addTouchEffect(new Vector3(-0.5f, 1f, 0), 1);
        Assert.Equal(2, gc.touchEffectPool.inUseList.Count);
        // One burst each, in its lane's colour (the template exists: a PERFECT shows its sparks).
        var spark = gc.touchEffectPool.inUseList[1].GetComponent<TouchEffect>()!.particle!;
        Assert.InRange(spark.ParticleCount, spark.countMin, spark.countMax);
        Assert.Equal(GameScene.LaneColors[1], spark.Particles[0].StartColor);
        // A copy is needed because the pool's own list empties when the particles go back.
        var both = gc.touchEffectPool.inUseList.ToArray();
        // The two waits bracket the one-second life: at 0.9 s both particles are still out, at 1.1
        // s both have returned.
        f.Host.RunSeconds(0.9);
        Assert.Equal(2, gc.touchEffectPool.inUseList.Count);
        f.Host.RunSeconds(0.2);
        Assert.Empty(gc.touchEffectPool.inUseList);
        Assert.All(both, so => Assert.False(so.ActiveSelf));
        gc.addTouchEffect(Vector3.Zero, 2);
        Assert.Contains(Assert.Single(gc.touchEffectPool.inUseList), both);
        // Two objects were made and one is out again, so exactly one is left free. A pool that
        // created a third object would leave two here.
        Assert.Single(gc.touchEffectPool.freeList);
    }

    [ContentFact]
    public void A_focus_moves_the_stage_to_its_singer_in_half_a_second_and_a_new_focus_takes_over()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, silentAudio: true);
        var bg = gc.background!;
        var me = gc.mapData!.myPlayer!;
        var op = gc.mapData.opPlayer!;
        gc.FocusCharacter(me);
        Assert.True(gc.IsFocusMoving);
        f.Host.RunSeconds(0.2);
        gc.FocusCharacter(op); // interrupts the first move from where the stage is
        // Read after the second focus call, so the distance covers only the move towards the
        // second singer and not the 0.2 s already travelled towards the first.
        var start = bg.Position;
        f.Host.RunSeconds(0.6);
        Assert.False(gc.IsFocusMoving);
        var moved = bg.Position - start;
        Assert.NotEqual(0f, moved.X);
        // Focused on a singer, a further focus on the same singer stays put.
        var at = bg.Position;
        gc.FocusCharacter(op);
        // Longer than a full move, so a wrongly started one would have ended somewhere else by
        // now.
        f.Host.RunSeconds(0.6);
        Assert.Equal(at.X, bg.Position.X, 3);
        Assert.Equal(at.Y, bg.Position.Y, 3);
    }
}
