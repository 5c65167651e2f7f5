/*
 * Exercises small presentation components by building them on scene objects, advancing a
 * TestWorld, and reading back the sprite, particle colour or audio source state they leave behind.
 * Each test creates its world before its scene objects, because stepping that world's host is what
 * moves animation and sound forward. The sound test also sets Assets.Root to a folder inside the
 * world's directory before it creates the audio manager, then keeps using one effect pool, so its
 * later counts depend on earlier sounds having ended.
 */
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Effects;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using Keyrush.Game.Presentation;
using Keyrush.Game.Tests.Gameplay;

namespace Keyrush.Game.Tests.Presentation;

public class SmallComponentTests
{
    /// <summary>
    /// Puts the AudioSource on the object first, so that it is already there when AudioManager2 is
    /// added.
    /// </summary>
    static AudioManager2 Manager()
    {
        var so = new SceneObject("Audio");
        so.AddComponent<AudioSource>();
        return so.AddComponent<AudioManager2>();
    }

    [Fact]
    public void ImageAnimate_steps_frames_and_stops_on_the_last_without_loop()
    {
        using var w = new TestWorld();
        var so = new SceneObject("Anim");
        var view = so.AddComponent<SpriteView>();
        var anim = so.AddComponent<ImageAnimate>();
        var sprites = Enumerable.Range(0, 3).Select(i => { var s = Sprite.Create(Texture.Solid(2, 2, 1, 1, 1)); s.Name = "f" + i; return s; }).ToList();
        anim.spriteList = sprites;
        anim.timeChange = 0.1f;
        anim.isLoop = false;
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            w.Host.Step();
            var name = view.Sprite == null ? "" : view.Sprite.Name;
            // Records a name only when it differs from the last one, so a frame held over several
            // steps counts once. A wrap back to f0 would add a fourth entry and fail the
            // comparison.
            if (name != "" && (seen.Count == 0 || seen[^1] != name)) seen.Add(name);
        }
        Assert.Equal(["f0", "f1", "f2"], seen);
        Assert.False(anim.IsPlaying);
        anim.Play();
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void TouchEffect_colours_by_lane_and_ignores_lanes_without_a_colour()
    {
        using var w = new TestWorld();
        var so = new SceneObject("Hit");
        var fx = so.AddComponent<TouchEffect>();
        fx.particle = so.AddComponent<ParticleEmitter>();
        fx.colorLane = [Color.Red, Color.Green, Color.Blue, Color.Yellow];
        fx.SetColorId(2);
        Assert.Equal(Color.Blue, fx.particle.StartColor);
        // Index 4 is one past the four colours, so the call must neither throw nor touch the
        // emitter: the blue from index 2 stays.
        fx.SetColorId(4);
        Assert.Equal(Color.Blue, fx.particle.StartColor);
    }

    [Fact]
    public void Sound_triggers_and_button_sounds_play_through_the_effect_pool()
    {
        using var w = new TestWorld();
        var root = Path.Combine(w.Dir, "package");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        File.WriteAllBytes(Path.Combine(root, "Audio", "se_bt_ok.wav"), SongFixtures.Wav(0.3));
        Assets.Root = root;
        var m = Manager();
        w.Host.Step();

        var trigger = new SceneObject("Cue").AddComponent<PlaySoundTrigger>();
        trigger.listAudioClip = [AudioClip.Create("a", new float[4000]), AudioClip.Create("b", new float[4000]), AudioClip.Create("c", new float[4000])];
        trigger.Trigger();
        Assert.Equal(3, m.audioSourcesSFX.Count(s => s.IsPlaying));

        var buttonObj = new SceneObject("Ok", typeof(RectTransform));
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        buttonObj.AddComponent<ButtonSound>().buttonType = ButtonSoundType.se_bt_ok;
        w.Host.Step(); // start pass hooks the click
        w.Host.RunSeconds(0.2); // the trigger's clips have ended
        button.onClick.Invoke();
        var playing = m.audioSourcesSFX.Where(s => s.IsPlaying).ToList();
        Assert.Single(playing);
        Assert.Equal(m.sfxVolume, playing[0].Volume);

        var onEnable = new SceneObject("Burst");
        // Inactive while it is built, so that enabling happens after playOnEnable is switched off
        // and PlayOnEnable is attached.
        onEnable.SetActive(false);
        var particles = onEnable.AddComponent<ParticleEmitter>();
        particles.playOnEnable = false;
        onEnable.AddComponent<PlayOnEnable>();
        onEnable.SetActive(true); // empty sound name: particles only
        // No step has run since the click, so the button's sound is still the one source playing
        // and the burst has added none.
        Assert.Single(m.audioSourcesSFX, s => s.IsPlaying);
    }
}
