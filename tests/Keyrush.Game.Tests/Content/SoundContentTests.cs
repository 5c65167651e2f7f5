/*
 * Checks that the sounds listed here exist, decode and have a sensible level and length, that the
 * menu tune's note data fills its bars, and that the whole package stays under a size limit. The
 * Loops table ties two of these together: the menu theme's tempo and bar count set both the length
 * its audio must have and the number and length of the note groups in bg_music_data.json. Changing
 * the tune therefore means changing the table, the audio and the data together.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Serialization;
using static System.FormattableString;

namespace Keyrush.Game.Tests.Content;

/// <summary>The effects and tunes the game plays by name, the menu tune data, and the size of the package.</summary>
public class SoundContentTests
{
    /// <summary>Loops that must last exactly a whole number of bars: (name, bpm, bars of four beats).</summary>
    static readonly Dictionary<string, (double bpm, int bars)> Loops = new()
    {
        ["menuTheme"] = (112, 8),
        ["loseTheme"] = (84, 4),
    };

    public static TheoryData<string> SoundNames()
    {
        var rows = new TheoryData<string>();
        foreach (var n in new[] { "menuConfirm", "textClick", "loseStinger", "textBlip", "se_bt", "se_bt_ok", "se_bt_cancel", "menuTheme", "loseTheme" })
            rows.Add(n);
        for (int i = 1; i <= 5; i++) rows.Add("countIn" + i);
        for (int i = 1; i <= 3; i++) rows.Add("missTap" + i);
        return rows;
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void SoundExistsUnderAudioAndDecodes(string name)
    {
        string root = ShippedContent.Root;
        var oldRoot = Assets.Root;
        string? file;
        try
        {
            Assets.Root = root;
            // Looks the name up through the engine's own resolver, which needs Assets.Root to
            // point at the shipped content; the finally block puts the old root back for other
            // tests.
            file = Assets.ResolveFile("Audio/" + name, [".wav", ".mp3"]);
        }
        finally { Assets.Root = oldRoot; }
        Assert.True(file != null, $"Audio/{name} (.wav or .mp3) is missing");
        var clip = AudioClip.LoadFromFile(file!);
        Assert.True(clip.IsLoaded, $"Audio/{name}: {clip.Error}");
        float peak = ClipSamples.Peak(ClipSamples.Interleaved(clip));
        Assert.True(peak < 1f, Invariant($"Audio/{name} clips (peak {peak:0.000})"));
        Assert.True(peak > 0.05f, Invariant($"Audio/{name} is nearly silent (peak {peak:0.000})"));
        if (Loops.TryGetValue(name, out var loop))
        {
            // Bars times four beats times seconds per beat: the menu theme must last 8 * 4 * 60 /
            // 112 = 17.1429 s and the lose theme 4 * 4 * 60 / 84 = 11.4286 s, each within 5 ms.
            double want = loop.bars * 4 * 60.0 / loop.bpm;
            Assert.True(Math.Abs(clip.LengthSeconds - want) < 0.005, Invariant($"Audio/{name} lasts {clip.LengthSeconds:0.0000} s, {loop.bars} bars at {loop.bpm} bpm are {want:0.0000} s"));
        }
        else Assert.InRange(clip.LengthSeconds, 0.01, 10);
    }

    [Fact]
    public void MenuTuneDataHoldsOneGroupOfNotesPerBar()
    {
        var root = ShippedContent.ReadJson("bg_music_data.json");
        var groups = root["notes"] as JsonArray;
        Assert.True(groups != null, "bg_music_data.json: \"notes\" is not a list");
        // One bar of the menu theme is 240 / 112 = 2.143 s, the time that each group's lengths
        // must add up to.
        double bar = 4 * 60.0 / Loops["menuTheme"].bpm;
        Assert.Equal(Loops["menuTheme"].bars, groups!.Count);
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i] as JsonArray;
            Assert.True(group != null && group.Count > 0, Invariant($"bg_music_data.json: group {i} is not a non-empty list"));
            double total = 0;
            foreach (var n in group!)
            {
                Assert.True(n is JsonObject, Invariant($"bg_music_data.json: group {i} holds a non-object"));
                var id = n!["note_id"];
                // Comparing the double with the integer rejects fractional pitches: 60 passes,
                // 60.5 does not.
                Assert.True(id is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.AsDouble() == v.AsInt() && v.AsInt() is >= 0 and <= 127,
                    Invariant($"bg_music_data.json: group {i}: note_id {id?.ToJsonString()} is not a MIDI pitch"));
                // A missing or non-numeric length becomes -1, so the assertion below reports it
                // with the raw JSON instead of the conversion throwing.
                double len = n["length"] is JsonValue lv && lv.GetValueKind() == JsonValueKind.Number ? lv.AsDouble() : -1;
                Assert.True(len > 0, Invariant($"bg_music_data.json: group {i}: length {n["length"]?.ToJsonString()}"));
                total += len;
            }
            // The tolerance of 0.01 s applies to the whole bar, leaving room for lengths that were
            // rounded one by one.
            Assert.True(Math.Abs(total - bar) < 0.01, Invariant($"bg_music_data.json: group {i} lasts {total:0.000} s, a bar is {bar:0.000} s"));
        }
    }

    [Fact]
    public void ContentStaysUnderSixtyMegabytes()
    {
        const long limit = 60_000_000;
        var root = new DirectoryInfo(ShippedContent.Root);
        // Counts every file at any depth. The per-folder sizes below serve only the failure
        // message, and files lying directly in the root are in this total but not in that list.
        long total = root.EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        var largest = root.EnumerateDirectories().Select(d => (d.Name, size: d.EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length)))
            .OrderByDescending(d => d.size).Select(d => Invariant($"{d.Name} {d.size / 1e6:0.0} MB"));
        Assert.True(total < limit, Invariant($"content/ holds {total / 1e6:0.0} MB (limit {limit / 1e6:0} MB): ") + string.Join(", ", largest));
    }
}
