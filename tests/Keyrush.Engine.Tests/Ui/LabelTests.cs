using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using static Keyrush.Engine.Tests.Ui.UiFixture;

namespace Keyrush.Engine.Tests.Ui;

/// <summary>Label layout with the fixed-width estimate: a character is 0.55 × size wide, a space 0.3 × size, a line 1.15 × size.</summary>
public class LabelTests
{
    /// <summary>
    /// Size 10 by default, which keeps the expected widths easy to work out by hand.
    /// </summary>
    static Label MakeLabel(string text, float w = 200, float h = 100, float size = 10)
    {
        var canvas = MakeCanvas();
        var rt = At("Label", canvas.Transform, 270, 480, w, h);
        var l = rt.SceneObject.AddComponent<Label>();
        l.FontSize = size;
        l.Text = text;
        return l;
    }

    /// <summary>
    /// Start and Length index the raw text with its tags still in it, so the substring shows which
    /// characters a run covers. The part after the bar stays empty for a run without a colour of
    /// its own.
    /// </summary>
    static string[] Runs(Label l) => l.Runs.Select(r => l.Text.Substring(r.Start, r.Length) + "|" + (r.HasColor ? r.Color.ToHex() : "")).ToArray();

    /// <summary>
    /// A closing tag returns to the colour around it, quotes around the value are accepted, and an
    /// unclosed tag colours the rest. A value that isn't a colour leaves the tag standing as plain
    /// text. The width of 1000 rules out wrapping, so only tags can split runs.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain|" })]
    [InlineData("a <color=#FF0000>red</color> b", new[] { "a |", "red|FF0000", " b|" })]
    [InlineData("<color=#00FF00>x<color=#0000FF>y</color>z</color>", new[] { "x|00FF00", "y|0000FF", "z|00FF00" })]
    [InlineData("<color=\"#FF000080\">q</color>", new[] { "q|FF0000" })]
    [InlineData("<color=bad>x", new[] { "<color=bad>x|" })]
    [InlineData("<color=#FF0000>open", new[] { "open|FF0000" })]
    public void Rich_text_colour_tags_split_runs(string text, string[] expected)
    {
        using var host = new HeadlessHost();
        var l = MakeLabel(text, w: 1000);
        Assert.Equal(expected, Runs(l));
    }

    [Fact]
    public void Tag_alpha_multiplies_the_label_alpha_and_rich_text_can_be_off()
    {
        using var host = new HeadlessHost();
        var l = MakeLabel("<color=#FF000080>q</color>", w: 1000);
        l.Color = new Color(1, 1, 1, 0.5f);
        host.Step();
        var cmd = host.World.GetSystem<RenderSystem>()!.List.Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        // Hex 80 is 128 of 255, and half of that from the label gives about 0.251.
        Assert.Equal(0.5f * 128 / 255f, cmd.Color.A, 3);
        Assert.Equal("q", cmd.TextSpan.ToString());
        l.RichText = false;
        Assert.Equal(new[] { "<color=#FF000080>q</color>|" }, Runs(l));
    }

    /// <summary>
    /// At width 60 the first line holds 44 + 3 = 47; another space and "cc" would make 61. The
    /// space at the break stays in the run but is left out of the alignment: (60 - 47) / 2 = 6.5
    /// when centred, 13 at the right. A word that is too long breaks between letters, five of them
    /// being 27.5 of 30. An empty line yields no run and so doesn't show in the result.
    /// </summary>
    [Theory]
    // text, width, alignment -> lines (x of each line's first run)
    [InlineData("aaaa bbbb cc", 60f, TextAnchor.UpperLeft, new[] { "aaaa bbbb @0", "cc@0" })]
    [InlineData("aaaa bbbb cc", 60f, TextAnchor.MiddleCenter, new[] { "aaaa bbbb @6.5", "cc@24.5" })]
    [InlineData("aaaa bbbb cc", 60f, TextAnchor.LowerRight, new[] { "aaaa bbbb @13", "cc@49" })]
    [InlineData("aaaaaaaaaaaaaaa", 30f, TextAnchor.UpperLeft, new[] { "aaaaa@0", "aaaaa@0", "aaaaa@0" })]
    [InlineData("ab\n\ncd", 100f, TextAnchor.UpperLeft, new[] { "ab@0", "cd@0" })]
    public void Wrapping_breaks_at_spaces_and_aligns_lines(string text, float width, TextAnchor align, string[] expected)
    {
        using var host = new HeadlessHost();
        var l = MakeLabel(text, w: width);
        l.Alignment = align;
        // Invariant culture keeps the decimal point in "6.5" on machines that write a comma.
        var got = l.Runs.GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => l.Text.Substring(r.Start, r.Length))) + "@" + g.First().X.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Best_fit_preferred_size_and_vertical_alignment()
    {
        using var host = new HeadlessHost();
        var l = MakeLabel("aaaa", w: 100, h: 20);
        l.Wrap = false;
        l.BestFit = true;
        l.MinSize = 5;
        l.MaxSize = 40;
        Assert.Equal(17, l.UsedFontSize); // 1.15 × 17 = 19.55 fits 20, 18 does not
        l.Text = "aaaaaaaaaaaaaaaaaaaa"; // 20 chars: 11 × size ≤ 100 -> 9
        Assert.Equal(9, l.UsedFontSize);
        // From here on the size is 10 again: four letters give a width of 22, two lines a height
        // of 23.
        l.BestFit = false;

        l.Text = "aa\nbbbb";
        Assert.Equal(22, l.PreferredWidth, 3);
        Assert.Equal(23, l.PreferredHeight, 3);
        // The 23 tall block stands on the bottom of a 20 tall label and so starts at -3. The
        // second line begins at 8.5, and half of its spare 1.5 puts the run at 9.25.
        l.Alignment = TextAnchor.LowerLeft;
        Assert.Equal(20 - 23 + 11.5f + 0.75f, l.Runs[1].Y, 3); // second line's ascent line: ascent + descent (1.0) centred in the line (1.15)
    }

    [Fact]
    public void Drawing_unchanged_text_and_sprites_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var cam = new SceneObject("Cam").AddComponent<Camera2D>();
        var sprite = Sprite.Create(Texture.Solid(8, 8, 255, 255, 255));
        for (int i = 0; i < 20; i++)
        {
            var rt = At("L" + i, canvas.Transform, 270, 40 + i * 40, 300, 40);
            var l = rt.SceneObject.AddComponent<Label>();
            l.Text = "Điểm <color=#FFCC00>" + i + "</color> of a longer line that wraps";
            l.FontSize = 20;
            var img = At("I" + i, canvas.Transform, 100, 40 + i * 40, 30, 30).SceneObject.AddComponent<Image>();
            img.Sprite = sprite;
            new SceneObject("S" + i).AddComponent<SpriteView>().Sprite = sprite;
        }
        var rs = host.World.GetSystem<RenderSystem>()!;
        host.Step(3);
        // One build outside the measurement, after three frames, so that buffers which grow on
        // first use don't count.
        rs.Build(host.World);
        // The counter covers this thread only, so tests running beside it don't disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) rs.Build(host.World);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards the zero above: a build that drew nothing would allocate nothing either.
        Assert.True(rs.List.Count >= 80);
    }

    [Fact]
    public void Vietnamese_text_wraps_within_the_width_with_the_real_font()
    {
        using var host = new HeadlessHost();
        var measurer = FontTextMeasurer.CreateDefault();
        if (measurer is null) return; // no system font on this machine: nothing to measure against
        // Set before the label is made, so its layout is measured with the same font as the checks
        // below.
        TextMeasure.Current = measurer;
        const string text = "Bật mạng để tải bài hát mới, rồi chơi tiếp những bài đã mở khóa nhé";
        var l = MakeLabel(text, w: 220, h: 400, size: 24);
        Assert.True(l.LineCount >= 2);
        foreach (var line in l.Runs.GroupBy(r => r.Line))
        {
            // The space at a break belongs to the run but may hang over the edge, so it is trimmed
            // before measuring.
            var s = string.Concat(line.Select(r => text.Substring(r.Start, r.Length))).TrimEnd();
            Assert.True(measurer.MeasureWidth(TextMeasure.SystemFont, 24, s) <= 220.01f, s);
        }
        // Joined together the runs must give the full text back: wrapping may not drop a
        // character.
        Assert.Equal(text, string.Concat(l.Runs.Select(r => text.Substring(r.Start, r.Length))).Replace("  ", " "));
        var ă = measurer.MeasureWidth(TextMeasure.SystemFont, 24, "ặ");
        // A letter with marks above and below must be as wide as the bare one, within 0.24 + 0.5 =
        // 0.74 at size 24.
        Assert.True(ă > 0 && Math.Abs(ă - measurer.MeasureWidth(TextMeasure.SystemFont, 24, "a")) < 0.01f * 24 + 0.5f);
    }
}
