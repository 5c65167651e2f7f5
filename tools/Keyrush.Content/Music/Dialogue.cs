/*
 * Holds the story dialogue as a table in code and writes it out as one text file per entry. Run
 * walks Scripts, hands each entry's speaker and lines to Text, and stores the result in the maps
 * folder under the entry's key. Text is pure string work without file access, so the same
 * conversion can be called without Run. No state changes between calls, and the order of entries
 * does not affect the files' contents.
 */
using System.Text;

namespace Keyrush.Content.Music;

/// <summary>
/// Story dialogue of each week's first song and of the tutorial. One line per speech:
/// a leading mark that the game drops, the speaker ("pl" is the player), a colon, the text.
/// </summary>
public static class Dialogue
{
    /// <summary>
    /// Each key becomes the start of a file name, so "tutorial" ends up in
    /// maps/tutorialDialogue.txt. The speaker is stored once per entry, and the lines refer to it
    /// as "op". The order inside the array is the order of the speeches.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string speaker, string[] lines)> Scripts =
        new Dictionary<string, (string, string[])>
        {
            ["tutorial"] = ("lulu", new[]
            {
                "op:Hey Remy! Before the big nights start, let's warm up.",
                "pl:Warm up? I was born warm.",
                "op:Sure. When my notes fall, just listen. When yours reach the line, tap them.",
                "op:Hold the long ones until they end. Ready?",
                "pl:Ready. Count me in!",
            }),
            ["mira-vox_paper-lanterns"] = ("mira", new[]
            {
                "op:So you're the new voice everyone keeps humming about.",
                "pl:Guilty. Want to hear why?",
                "op:I light the lanterns on this street. Sing them brighter and I'll let you pass.",
                "pl:Then get your matches ready.",
            }),
            ["dax-orbit_copper-sky"] = ("dax", new[]
            {
                "op:Gravity's loose up here, kid. Lose the beat and you float away.",
                "pl:I packed heavy shoes.",
                "op:Ha! Then let's see if they can dance.",
            }),
            ["sola-quill_ink-and-rain"] = ("sola", new[]
            {
                "op:Every song I sing, I write down. Every mistake, too.",
                "pl:Then you'll need a very small notebook for me.",
                "op:Confident. Mind the rain, it smudges the ink.",
                "pl:I'll sing between the drops.",
            }),
            ["bram-tusk_iron-hearth"] = ("bram", new[]
            {
                "op:This forge has one rule. Keep up with the hammer.",
                "pl:How fast is the hammer?",
                "op:Faster than you.",
                "pl:We'll see about that.",
            }),
            ["nyx-calder_moth-signal"] = ("nyx", new[]
            {
                "op:Only the moths come out this late. And now you.",
                "pl:I heard there was a signal. I followed it.",
                "op:Then follow this one, if you can hear it in the dark.",
            }),
            ["zeph-korra_wind-chime-riot"] = ("zeph", new[]
            {
                "op:Feel that breeze? Every chime in town is on my side.",
                "pl:Chimes don't scare me.",
                "op:They should. They never stop ringing!",
                "pl:Good. Neither do I.",
            }),
            ["ivo-rune_last-lantern"] = ("ivo", new[]
            {
                "op:You lit every lantern on the way up. Only mine is left.",
                "pl:Then let's make it the brightest one.",
                "op:Sing well, Remy. This is the last stage.",
                "pl:Then it had better be the best song yet.",
            }),
        };

    /// <summary>
    /// Existing dialogue files of the same name are overwritten. The "Dialogue.txt" ending must
    /// stay in step with MusicGenerator.IsOurs, which uses it to find these files for deletion and
    /// for the size total. The encoding is UTF-8 without a byte order mark, so the first character
    /// is the leading dash.
    /// </summary>
    public static void Run(string root)
    {
        string dir = Path.Combine(root, "maps");
        Directory.CreateDirectory(dir);
        foreach (var (id, (speaker, lines)) in Scripts)
            File.WriteAllText(Path.Combine(dir, id + "Dialogue.txt"), Text(speaker, lines), new UTF8Encoding(false));
    }

    /// <summary>The dialogue text: "op" in the script stands for the week's opponent.</summary>
    public static string Text(string speaker, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var line in lines)
        {
            // Only the first colon splits the line, so later ones stay in the speech. With speaker
            // "lulu", "op:Hold on" becomes "-lulu:Hold on", while "pl:Ready" keeps its own tag. A
            // line without a colon gives -1 here and makes the slice below throw.
            int colon = line.IndexOf(':');
            string who = line[..colon] == "op" ? speaker : line[..colon];
            sb.Append('-').Append(who).Append(':').Append(line[(colon + 1)..]).Append('\n');
        }
        return sb.ToString();
    }
}
