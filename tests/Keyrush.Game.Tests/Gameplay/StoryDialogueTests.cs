using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Ui;
using Keyrush.Game.Gameplay;
using Keyrush.Game.State;
using Keyrush.Game.Tests.GameLoop;

namespace Keyrush.Game.Tests.Gameplay;

/// <summary>The story dialogue of a week's first song in the running "Game" scene: before the count-down, driven by taps.</summary>
public class StoryDialogueTests
{
    const string Song = "mira-vox_paper-lanterns";

    static Dialog DialogOf(GameController gc)
    {
        var step = Assert.Single(gc.mapData!.listStartAnimation);
        var dialog = step.GetComponent<Dialog>();
        Assert.NotNull(dialog);
        return dialog!;
    }

    /// <summary>A finger put down and lifted again over a rectangle's centre.</summary>
    static void Touch(GameFixture f, RectTransform target)
    {
        Canvas.ForceUpdateCanvases();
        var r = target.ScreenRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        f.Host.Input.Begin(7, at);
        f.Host.Step();
        f.Host.Input.End(7);
        f.Host.Step();
    }

    static int SpokenLines(string songId) =>
        File.ReadAllText(Path.Combine(Engine.Content.Assets.FindContentRoot(), "maps", songId + "Dialogue.txt"))
            .Split('\n').Count(l => l.Length >= 4);

    [ContentFact]
    public void The_first_song_of_week_one_talks_first_advances_on_taps_and_counts_in_after_the_last_line()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: false, silentAudio: true, playStartAnimations: true);
        var dialog = DialogOf(gc);
        var box = dialog.Box;
        Assert.NotNull(box);
        var ui = gc.gameUI!;

        // The box is up and the song waits, however long the player reads.
        f.Host.RunSeconds(6);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.True(box!.SceneObject.ActiveSelf);
        Assert.Equal(0, dialog.lineIndex);
        Assert.False(dialog.IsTyping);
        Assert.False(gc.isStarted);
        Assert.False(ui.gStartGameCountDown!.ActiveSelf);
        Assert.True(ui.gButtonSkip!.ActiveSelf);
        Assert.Equal(GameState.PREPARING, gc.gameState);
        Assert.Equal("So you're the new voice everyone keeps humming about.", dialog.dialogText!.Text);
        Assert.True(dialog.opPlayer!.ActiveSelf);
        Assert.False(dialog.myPlayer!.ActiveSelf);
        Assert.Equal("Mira Vox", box.nameLabel!.Text);

        // A tap on the panel: the player's line types, with the player's bust and name.
        Touch(f, box.panel!);
        Assert.Equal(1, dialog.lineIndex);
        Assert.True(dialog.IsTyping);
        Assert.True(dialog.myPlayer.ActiveSelf);
        Assert.False(dialog.opPlayer.ActiveSelf);
        Assert.Equal("Remy", box.nameLabel.Text);
        // A tap while it types shows the whole line; Enter then moves on.
        Touch(f, box.panel!);
        Assert.Equal(1, dialog.lineIndex);
        Assert.False(dialog.IsTyping);
        Assert.Equal("Guilty. Want to hear why?", dialog.dialogText.Text);
        f.Host.Input.Tap(Key.Enter);
        f.Host.Step();
        Assert.Equal(2, dialog.lineIndex);

        int lines = SpokenLines(Song);
        while (dialog.lineIndex < lines - 1)
        {
            Assert.True(f.RunUntil(() => !dialog.IsTyping, 10));
            Touch(f, box.panel!);
        }
        Assert.True(f.RunUntil(() => !dialog.IsTyping, 10));
        Assert.False(gc.isStarted);
        Assert.True(dialog.SceneObject.ActiveSelf);

        // The tap after the last line closes the box and the count-down starts.
        Touch(f, box.panel!);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.True(gc.isAnimationDone);
        Assert.True(gc.isStarted);
        Assert.False(ui.gButtonSkip.ActiveSelf);
        Assert.True(f.RunUntil(() => ui.gStartGameCountDown.ActiveSelf, 1));
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 4));
    }

    [ContentFact]
    public void The_skip_button_under_the_box_closes_the_dialogue_and_counts_in()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: false, silentAudio: true, playStartAnimations: true);
        var dialog = DialogOf(gc);
        var skip = gc.gameUI!.gButtonSkip!;
        Assert.True(skip.ActiveSelf);
        Touch(f, (RectTransform)skip.Transform);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.False(dialog.Box!.SceneObject.ActiveSelf);
        Assert.True(gc.isStarted);
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 4));
    }

    [ContentTheory]
    [InlineData("tutorial")]
    [InlineData(Song)]
    public void Autoplay_reads_a_line_a_second_and_then_counts_in(string songId)
    {
        using var f = new GameFixture();
        var gc = f.Load(songId, 1, autoplay: true, silentAudio: true, playStartAnimations: true);
        var dialog = DialogOf(gc);
        // Each line stays up for the autoplay's second, then the next one comes (or the box closes).
        var changes = new List<double>();
        int seen = dialog.lineIndex;
        Assert.True(f.RunUntil(() =>
        {
            if (dialog.lineIndex != seen || !dialog.SceneObject.ActiveSelf) { changes.Add(Time.Now); seen = dialog.lineIndex; }
            Assert.False(gc.isStarted && dialog.SceneObject.ActiveSelf);
            return !dialog.SceneObject.ActiveSelf;
        }, 30));
        Assert.Equal(dialog.lines.Length - 1, dialog.lineIndex); // every line shown, the trailing empty one passed over
        Assert.True(changes.Count >= 3, changes.Count + " line changes seen");
        for (int i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i] - changes[i - 1], Dialog.AutoAdvanceSeconds - 0.05, Dialog.AutoAdvanceSeconds + 0.05);
        Assert.True(gc.isStarted);
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 4));
    }
}
