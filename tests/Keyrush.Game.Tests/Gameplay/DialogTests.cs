/*
 * Checks the dialogue box from loading its text to the callback that reports it closed. Load opens
 * the box and starts typing the first usable line. A tap then either completes the line being
 * typed or moves on, and closes the box when no usable line is left. Box builds a dialog with both
 * speakers and counts the callbacks, and Finish runs the host until typing stops. The last test
 * calls the static rich text helpers directly and needs no scene.
 */
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;
using Keyrush.Game.Gameplay;

namespace Keyrush.Game.Tests.Gameplay;

public class DialogTests
{
    sealed class Box
    {
        public readonly Dialog dialog;
        public readonly SceneObject me, op;
        public int done;

        public Box(string text, bool random = false)
        {
            var root = new SceneObject("Dialog", typeof(RectTransform));
            dialog = root.AddComponent<Dialog>();
            var label = new SceneObject("Text", typeof(RectTransform));
            label.Transform.SetParent(root.Transform, false);
            dialog.dialogText = label.AddComponent<Label>();
            me = new SceneObject("Me");
            op = new SceneObject("Op");
            dialog.myPlayer = me;
            dialog.opPlayer = op;
            dialog.isRandomText = random;
            dialog.dialogTextAsset = new TextAsset("fixture", text);
            // Starts hidden, so a test that finds the box open knows that Load opened it.
            root.SetActive(false);
        }

        /// <summary>
        /// No asset exists under this path, so Load falls back to the text set in dialogTextAsset.
        /// Tests choose their lines through that field.
        /// </summary>
        public void Load() => dialog.Load("maps/absentDialogue", () => done++);
        public string Shown => dialog.dialogText!.Text;
        public bool Open => dialog.SceneObject.ActiveSelf;
    }

    static void Finish(TestWorld w, Box b) => Assert.True(w.Host.RunUntil(() => !b.dialog.IsTyping, 10));

    /// <summary>
    /// The name before the colon picks the portrait and is not shown: "pl" brings up the player,
    /// another name such as "mira" the opponent.
    /// </summary>
    [Fact]
    public void Lines_show_in_turn_and_the_box_closes_after_the_last_once()
    {
        using var w = new TestWorld();
        var b = new Box("-pl:Hello there\n-mira:Hi\n-x\n");
        b.Load();
        Assert.True(b.Open);
        Assert.True(b.me.ActiveSelf);
        Assert.False(b.op.ActiveSelf);
        Finish(w, b);
        Assert.Equal("Hello there", b.Shown);
        b.dialog.OnTap();
        Finish(w, b);
        Assert.Equal("Hi", b.Shown);
        Assert.True(b.op.ActiveSelf);
        Assert.False(b.me.ActiveSelf);
        b.dialog.OnTap(); // "-x" is too short and the trailing empty line is skipped: closes
        Assert.False(b.Open);
        w.Host.Step(3);
        Assert.Equal(1, b.done);
    }

    [Fact]
    public void A_tap_while_typing_completes_the_line_and_the_next_tap_advances()
    {
        using var w = new TestWorld();
        var b = new Box("-mira:" + new string('a', 30) + "\n-pl:next line\n");
        b.Load();
        // Thirty characters take 1.5 s, or 20 a second, so about 28 are visible after 1.4 s. The
        // wide range below leaves room for frame timing.
        w.Host.RunSeconds(1.4);
        Assert.True(b.dialog.IsTyping);
        Assert.InRange(b.Shown.Length, 20, 29);
        b.dialog.OnTap();
        Assert.False(b.dialog.IsTyping);
        Assert.Equal(new string('a', 30), b.Shown);
        b.dialog.OnTap();
        Assert.True(b.dialog.IsTyping);
        Finish(w, b);
        Assert.Equal("next line", b.Shown);
    }

    /// <summary>
    /// The two runs put the end of typing between 1.45 and 1.55 s.
    /// </summary>
    [Fact]
    public void Thirty_characters_type_in_one_and_a_half_seconds()
    {
        using var w = new TestWorld();
        var b = new Box("-mira:" + new string('b', 30) + "\n");
        b.Load();
        w.Host.RunSeconds(1.45);
        Assert.True(b.dialog.IsTyping);
        w.Host.RunSeconds(0.1);
        Assert.False(b.dialog.IsTyping);
        Assert.Equal(30, b.Shown.Length);
    }

    /// <summary>
    /// Four characters is the shortest line that counts. "abc" is skipped, so lineIndex is already
    /// 1 after loading, and "-pl:" has a speaker but nothing after the colon.
    /// </summary>
    [Fact]
    public void A_four_character_player_line_shows_an_empty_text_and_three_characters_are_skipped()
    {
        using var w = new TestWorld();
        var b = new Box("abc\n-pl:\n");
        b.Load();
        Assert.Equal(1, b.dialog.lineIndex);
        Assert.True(b.me.ActiveSelf);
        Finish(w, b);
        Assert.Equal("", b.Shown);
    }

    /// <summary>
    /// Only the leading dash is removed when there is no colon; the rest is shown as text.
    /// </summary>
    [Fact]
    public void A_line_without_a_colon_is_the_opponents_with_a_warning()
    {
        using var w = new TestWorld();
        var b = new Box("-no speaker here\n");
        b.Load();
        Finish(w, b);
        Assert.Equal("no speaker here", b.Shown);
        Assert.True(b.op.ActiveSelf);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("without a speaker"));
    }

    [Fact]
    public void A_second_load_on_the_same_box_starts_again_from_the_first_line()
    {
        using var w = new TestWorld();
        var b = new Box("-pl:one\n-mira:two\n");
        b.Load();
        // This tap only completes "one", which is still being typed. The second tap starts "two"
        // and the third closes the box.
        b.dialog.OnTap(); Finish(w, b);
        b.dialog.OnTap(); Finish(w, b);
        b.dialog.OnTap();
        Assert.False(b.Open);
        b.Load();
        Assert.True(b.Open);
        Finish(w, b);
        Assert.Equal("one", b.Shown);
        // Still 1, because the second run has been opened but not closed.
        Assert.Equal(1, b.done);
    }

    /// <summary>
    /// Enabling, disabling and destroying the object after the close must not run the callback
    /// again, or whatever waits for the dialogue would continue twice.
    /// </summary>
    [Fact]
    public void Closing_calls_done_once_even_when_the_box_is_disabled_or_destroyed_afterwards()
    {
        using var w = new TestWorld();
        var b = new Box("-pl:only\n");
        b.Load();
        b.dialog.closeDialog();
        b.dialog.SceneObject.SetActive(true);
        b.dialog.SceneObject.SetActive(false);
        EngineObject.DestroyImmediate(b.dialog.SceneObject);
        Assert.Equal(1, b.done);
    }

    /// <summary>
    /// With three lines in the text, closing on the first tap shows that random mode does not go on
    /// to the next line.
    /// </summary>
    [Fact]
    public void Random_text_shows_one_line_and_the_next_tap_closes()
    {
        using var w = new TestWorld();
        var b = new Box("-pl:first\n-mira:second\n-pl:third\n", random: true);
        b.Load();
        Finish(w, b);
        Assert.Contains(b.Shown, new[] { "first", "second", "third" });
        b.dialog.OnTap();
        Assert.False(b.Open);
    }

    [Fact]
    public void A_missing_text_without_fallback_logs_and_closes_at_once()
    {
        using var w = new TestWorld();
        var b = new Box("");
        b.dialog.dialogTextAsset = null;
        // Opened beforehand so that finding it closed afterwards proves Load closed it. No frame
        // is stepped, so the close and the callback must happen inside Load.
        b.dialog.SceneObject.SetActive(true);
        b.Load();
        Assert.False(b.Open);
        Assert.Equal(1, b.done);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Error load text assets maps/absentDialogue");
    }

    /// <summary>
    /// Tags take no typing time and are never cut: two typed characters of "&lt;b&gt;hey&lt;/b&gt;"
    /// give "&lt;b&gt;he", and a closing tag appears once the last character is typed. The "&lt;"
    /// in "x &lt; y" opens no tag, so it counts as a character.
    /// </summary>
    [Theory]
    [InlineData("<b>hey</b>", 3, 2, "<b>he")]
    [InlineData("a<color=#fff>bc</color>", 3, 3, "a<color=#fff>bc</color>")]
    [InlineData("x < y", 5, 3, "x <")]
    public void Typing_keeps_rich_text_tags_whole(string text, int visible, int typed, string prefix)
    {
        Assert.Equal(visible, Dialog.VisibleLength(text));
        Assert.Equal(prefix, Dialog.TypedPrefix(text, typed));
    }
}
