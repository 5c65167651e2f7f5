/*
 * Checks stage layouts, animation controllers and story dialogues as data, without running a
 * stage. The layout test sorts each reference by its prefix, collects the controllers and pictures
 * it meets, then checks the controllers, whose sprite tracks add more pictures, and checks the
 * pictures last. ControllerProblems serves both the layout test and the singer test and returns
 * its findings as a list, so that one failure can show them all. Which songs need a dialogue is
 * worked out in DialogueSongs, which the dialogue tests share.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keyrush.Engine.Imaging;
using Keyrush.Engine.Serialization;
using static System.FormattableString;

namespace Keyrush.Game.Tests.Content;

/// <summary>Stage layouts, the animation controllers and pictures they use, and the story dialogues.</summary>
public class StageContentTests
{
    /// <summary>Parameters every singer's controller carries, exactly: the names the characters set.</summary>
    static readonly SortedSet<string> SingerParameters = new(StringComparer.Ordinal)
    {
        "Idle:trigger", "IdleSpeed:float",
        "Sing0:trigger", "Sing1:trigger", "Sing2:trigger", "Sing3:trigger",
        "SingLongStart0:trigger", "SingLongStart1:trigger", "SingLongStart2:trigger", "SingLongStart3:trigger",
        "SingLongEnd0:trigger", "SingLongEnd1:trigger", "SingLongEnd2:trigger", "SingLongEnd3:trigger",
        "MissNote0:trigger", "MissNote1:trigger", "MissNote2:trigger", "MissNote3:trigger",
        "SingLongSpeed0:float", "SingLongSpeed1:float", "SingLongSpeed2:float", "SingLongSpeed3:float",
    };

    /// <summary>Fields that link a component, and the component the linked object must carry.</summary>
    static readonly Dictionary<(string type, string field), string[]> TypedLinks = new()
    {
        [("MapData", "myPlayer")] = ["Character"],
        [("MapData", "opPlayer")] = ["Character"],
        [("MapData", "thirdPlayer")] = ["Character"],
        [("MapData", "textScoreBonusEffect")] = ["TextScoreBonusEffect"],
        [("Character", "animator")] = ["Animator"],
        [("TimeMusicTrigger", "listTrigger")] = ["AnimationTrigger", "AnimationTick", "PlaySoundTrigger"],
        [("AnimationTrigger", "animators")] = ["Animator"],
        [("AnimationTick", "animators")] = ["Animator"],
    };

    static readonly HashSet<string> ParameterTypes = new(StringComparer.Ordinal) { "trigger", "float", "bool", "int" };
    static readonly HashSet<string> ConditionModes = new(StringComparer.Ordinal) { "trigger", "if", "ifNot", "greater", "less", "equals", "notEqual" };
    static readonly HashSet<string> TrackTypes = new(StringComparer.Ordinal) { "sprite", "position", "scale", "rotation", "color", "alpha", "active" };

    /// <summary>
    /// Static because the test class is created anew for each case. A stored null means the picture
    /// was checked and is good.
    /// </summary>
    static readonly ConcurrentDictionary<string, string?> pictureProblems = new(StringComparer.Ordinal);

    public static TheoryData<string> Songs() => ShippedContent.SongRows();

    [Theory]
    [MemberData(nameof(Songs))]
    public void StageLayoutLinksResolveAndItsAssetsExist(string id)
    {
        var layout = StageTemplate.Load(id);
        var map = layout.MapData;
        // These three links are required. Others, such as thirdPlayer, may be absent and are
        // checked only when the layout sets them.
        foreach (var field in new[] { "myPlayer", "opPlayer", "textScoreBonusEffect" })
            Assert.True(layout.LinkedObject(map, field) != null, $"{layout.Name}: MapData.{field} does not link an object of the layout");
        // The lists have to be present but may be empty.
        foreach (var list in new[] { "listStartAnimation", "listEndAnimation", "listLoseAnimation", "listTick" })
            Assert.True(map[list] is JsonArray, $"{layout.Name}: MapData.{list} is not a list");

        // Problems are gathered and asserted once at the end, so one run shows everything that is
        // wrong with a layout.
        var problems = new List<string>();
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        var controllers = new HashSet<string>(StringComparer.Ordinal);
        // The prefix of the value decides the check: "@" for an object of the layout, then
        // Sprites/, Anim/ and Audio/ for assets. Values with another beginning are passed over.
        foreach (var r in layout.References())
        {
            string at = $"{layout.Name}: {r.Owner.Path}/{r.ComponentType}.{r.Field}";
            if (r.Value.StartsWith('@'))
            {
                var target = layout.Resolve(r.Value);
                if (target == null) { problems.Add($"{at}: \"{r.Value}\" names no object of the layout"); continue; }
                // A link listed in TypedLinks needs one of the named components on its target, not
                // all of them; a link that is not listed only has to resolve.
                if (TypedLinks.TryGetValue((r.ComponentType, r.Field), out var types) && !types.Any(t => layout.Component(target, t) != null))
                    problems.Add($"{at}: \"{r.Value}\" has no {string.Join(" or ", types)}");
            }
            else if (r.Value.StartsWith("Sprites/", StringComparison.Ordinal)) pictures.Add(r.Value);
            else if (r.Value.StartsWith("Anim/", StringComparison.Ordinal))
            {
                // The part before "#" is the controller and the part after it a clip:
                // "Anim/remy#Idle" asks for the clip Idle in Anim/remy.json. Without "#" only the
                // controller is checked.
                string controller = r.Value.Split('#')[0];
                controllers.Add(controller);
                if (r.Value.Contains('#') && !ClipNames(controller).Contains(r.Value[(r.Value.IndexOf('#') + 1)..]))
                    problems.Add($"{at}: {controller} has no clip \"{r.Value[(r.Value.IndexOf('#') + 1)..]}\"");
            }
            else if (r.Value.StartsWith("Audio/", StringComparison.Ordinal))
            {
                if (!File.Exists(ShippedContent.PathOf(r.Value + ".wav")) && !File.Exists(ShippedContent.PathOf(r.Value + ".mp3")))
                    problems.Add($"{at}: {r.Value} is missing");
            }
        }
        // Runs after all references are known and before the pictures are checked, because
        // ControllerProblems adds the sprites of the clips to the same set.
        foreach (var c in controllers)
        {
            // Skipped here because reading a missing file would fail the test at once and hide the
            // problems already collected.
            if (!File.Exists(ShippedContent.PathOf(c + ".json"))) { problems.Add($"{layout.Name}: {c}.json is missing"); continue; }
            problems.AddRange(ControllerProblems(c, pictures));
        }
        // Every character's clips come from the controller its animator plays.
        foreach (var node in layout.Nodes)
        {
            var character = layout.Component(node, "Character");
            if (character == null) continue;
            var animatorObject = layout.LinkedObject(character, "animator");
            // Stays null when the animator link, its Animator component or the controller field is
            // missing; each clip of the character is then reported below.
            string? controller = animatorObject == null ? null : layout.Component(animatorObject, "Animator")?["controller"]?.GetValue<string>();
            foreach (var clip in new[] { character["idleClip"] }.Concat(character["singLongClip"] as JsonArray ?? []))
            {
                string clipPath = clip?.GetValue<string>() ?? "";
                // The "#" belongs to the compared prefix, so a clip of "Anim/lulu2" is not
                // accepted for the controller "Anim/lulu".
                if (controller == null || !clipPath.StartsWith(controller + "#", StringComparison.Ordinal))
                    problems.Add($"{layout.Name}: {node.Path}: clip \"{clipPath}\" is not one of its animator's ({controller})");
            }
        }
        // Has to come last, when the layout and its controllers have both added their pictures;
        // the set makes each one count once.
        problems.AddRange(pictures.Select(PictureProblem).Where(p => p != null)!);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string> Singers()
    {
        var rows = new TheoryData<string>();
        // Several songs can share a singer, and lulu also comes from the tutorial, so Distinct
        // keeps one row per controller.
        foreach (var s in new[] { "remy", "lulu" }.Concat(ShippedContent.SongIds.Select(ShippedContent.SingerId)).Distinct()) rows.Add(s);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Singers))]
    public void SingerControllerCarriesTheCharacterParametersAndReturnsToIdle(string singer)
    {
        string name = "Anim/" + singer;
        var c = ShippedContent.ReadJson(name + ".json");
        // Name and type are joined as "Sing0:trigger" so that a right name with a wrong type also
        // fails. The set ignores order and swallows repeats; ControllerProblems below reports the
        // repeats.
        var parameters = new SortedSet<string>((c["parameters"] as JsonArray ?? []).Select(p => p?["name"]?.GetValue<string>() + ":" + p?["type"]?.GetValue<string>()), StringComparer.Ordinal);
        Assert.Equal(SingerParameters, parameters);
        // The set of pictures is thrown away here: this test looks at the controller's structure,
        // while the layout test checks that the sprites exist.
        Assert.Empty(ControllerProblems(name, new HashSet<string>()));

        var transitions = (c["transitions"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        string idle = c["defaultState"]?.GetValue<string>() ?? "";
        Assert.Equal("Idle", idle);
        foreach (var state in (c["states"] as JsonArray ?? []).OfType<JsonObject>().Select(s => s["name"]!.GetValue<string>()))
        {
            // The prefix "Sing" also covers the long-note states. States with other names need no
            // way back to idle.
            if (!state.StartsWith("Sing", StringComparison.Ordinal) && !state.StartsWith("Miss", StringComparison.Ordinal)) continue;
            // Only an unconditional transition that starts from this very state counts. One from
            // "*", or one that has a condition besides its exit time, does not satisfy the check.
            Assert.True(transitions.Any(t => t["from"]?.GetValue<string>() == state && t["to"]?.GetValue<string>() == idle
                    && t["exitTime"] is JsonValue e && e.AsDouble() > 0 && (t["conditions"] is not JsonArray conds || conds.Count == 0)),
                $"{name}: state {state} never returns to {idle} at its exit time");
        }
        // Every trigger the character sets is taken by some transition, else it would stay set.
        foreach (var trigger in SingerParameters.Where(p => p.EndsWith(":trigger", StringComparison.Ordinal)).Select(p => p[..p.IndexOf(':')]))
            Assert.True(transitions.Any(t => (t["conditions"] as JsonArray ?? []).Any(k => k?["parameter"]?.GetValue<string>() == trigger)),
                $"{name}: no transition uses the trigger {trigger}");
    }

    public static TheoryData<string> DialogueSongs()
    {
        // The first song of every week carries the story dialogue.
        var rows = new TheoryData<string>();
        // The order of SongIds decides the opener: the first id with a new singer is kept and
        // later ones are dropped. The tutorial comes first and stands for lulu.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ShippedContent.SongIds)
            if (seen.Add(ShippedContent.SingerId(id))) rows.Add(id);
        return rows;
    }

    /// <summary>
    /// The tutorial and the first song of each week open with the story dialogue: one start step, an
    /// inactive object whose Dialog builds its own box (no text label linked) from the talking busts of
    /// the week's opponent and of Remy. Every other stage starts the count-down at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Songs))]
    public void ExactlyTheWeekOpenersStartWithTheStoryDialogue(string id)
    {
        var layout = StageTemplate.Load(id);
        var steps = (layout.MapData["listStartAnimation"] as JsonArray ?? []).Select(n => n?.GetValue<string>() ?? "").ToList();
        bool opener = DialogueSongs().Cast<object[]>().Any(row => (string)row[0] == id);
        // Holds in both directions: an opener needs its dialogue text, and a text file beside any
        // other song is an error.
        Assert.Equal(opener, File.Exists(ShippedContent.PathOf("maps/" + id + "Dialogue.txt")));
        if (!opener)
        {
            Assert.True(steps.Count == 0, Invariant($"{layout.Name}: start animations {string.Join(", ", steps)} on a song without a dialogue"));
            // Looks at every object, so a Dialog that no start animation links to is found as
            // well.
            Assert.DoesNotContain(layout.Nodes, n => layout.Component(n, "Dialog") != null);
            return;
        }
        Assert.True(steps.Count == 1, Invariant($"{layout.Name}: {steps.Count} start animations, expected the dialogue alone"));
        var node = layout.Resolve(steps[0]);
        Assert.True(node != null, Invariant($"{layout.Name}: start animation \"{steps[0]}\" names no object"));
        var dialog = layout.Component(node!, "Dialog");
        Assert.True(dialog != null, Invariant($"{layout.Name}: {node!.Path} has no Dialog"));
        // The field must be present and false; when it is missing the comparison is null == false,
        // which fails too.
        Assert.True(node!.Json["active"]?.GetValue<bool>() == false, Invariant($"{layout.Name}: the dialogue object starts active (the stage would wait on nothing)"));
        Assert.Null(layout.Component(node, "Animator"));
        // Passes when the field is absent and also when it holds a JSON null, since both read as
        // null.
        Assert.Null(dialog!["dialogText"]);

        // A missing field gives an empty list, so the comparisons below fail with a readable
        // difference instead of an exception.
        static List<string> Frames(JsonObject d, string field) => (d[field] as JsonArray ?? []).Select(n => n?.GetValue<string>() ?? "").ToList();
        string op = ShippedContent.SingerId(id);
        Assert.Equal([$"Sprites/Characters/{op}/talk_0", $"Sprites/Characters/{op}/talk_1"], Frames(dialog, "opTalk"));
        Assert.Equal(["Sprites/Characters/remy/talk_0", "Sprites/Characters/remy/talk_1"], Frames(dialog, "myTalk"));
        Assert.Equal("Remy", dialog["myName"]?.GetValue<string>());
        string opName = dialog["opName"]?.GetValue<string>() ?? "";
        // The box shows the singer's full name from the catalogue, whereas the dialogue text names
        // the speaker by the first word alone.
        Assert.Equal(id == "tutorial" ? "Lulu" : ShippedContent.Song(id).singer, opName);
    }

    /// <summary>
    /// Each line has the form "-speaker:text", where the speaker is "pl" or the opponent. Lines are
    /// checked in order and the first bad one ends the test with its number, counted from 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(DialogueSongs))]
    public void DialogueFollowsTheDialogueTextFormat(string id)
    {
        string rel = "maps/" + id + "Dialogue.txt";
        Assert.True(File.Exists(ShippedContent.PathOf(rel)), rel + " is missing");
        string text = File.ReadAllText(ShippedContent.PathOf(rel));
        Assert.False(text.Contains('\r'), rel + ": carriage returns (they would stay part of the lines)");
        Assert.True(text.EndsWith('\n'), rel + ": the last line does not end with a line feed");
        // The speaker tag is the first word of the singer's name in lower case, so a singer called
        // "Mira Vox" speaks as "mira".
        string opponent = id == "tutorial" ? "lulu" : ShippedContent.Song(id).singer.Split(' ')[0].ToLowerInvariant();
        int player = 0, others = 0;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The closing line feed makes Split return an empty last entry, and only that one is
            // skipped. A blank line further up fails the length check.
            if (line.Length == 0 && i == lines.Length - 1) continue;
            Assert.True(line.Length >= 4, Invariant($"{rel} line {i + 1}: \"{line}\" is shorter than 4 characters (the box skips it)"));
            Assert.True(line[0] == '-', Invariant($"{rel} line {i + 1}: does not start with \"-\""));
            // Finds the first colon after the dash, so the spoken text may hold colons too:
            // "-pl:Wait: what" gives the speaker "pl" and the text "Wait: what".
            int colon = line.IndexOf(':', 1);
            // Rejects both a line without a colon, where the index is -1, and an empty speaker as
            // in "-:text", where it is 1.
            Assert.True(colon > 1, Invariant($"{rel} line {i + 1}: no speaker before a colon"));
            string speaker = line[1..colon];
            Assert.True(speaker == "pl" || speaker == opponent, Invariant($"{rel} line {i + 1}: speaker \"{speaker}\", expected \"pl\" or \"{opponent}\""));
            Assert.False(string.IsNullOrWhiteSpace(line[(colon + 1)..]), Invariant($"{rel} line {i + 1}: no text"));
            if (speaker == "pl") player++; else others++;
        }
        Assert.True(player > 0 && others > 0, Invariant($"{rel}: {player} lines of the player, {others} of {opponent}"));
    }

    static HashSet<string> ClipNames(string controller)
    {
        var file = ShippedContent.PathOf(controller + ".json");
        // An empty set instead of a failure lets the layout test go on; it reports the missing
        // controller file itself, along with each clip that was asked for.
        if (!File.Exists(file)) return [];
        return (ShippedContent.ReadJson(controller + ".json")["clips"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(c => c["name"]?.GetValue<string>() ?? "").ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Checks a controller against the animation controller format; collects the sprites its tracks show.</summary>
    static List<string> ControllerProblems(string name, HashSet<string> pictures)
    {
        // Parameters and clips are read before states, and states before transitions, because each
        // later part is checked against the names collected earlier. A missing section counts as
        // empty, and entries that are not objects are skipped.
        var problems = new List<string>();
        var c = ShippedContent.ReadJson(name + ".json");
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in (c["parameters"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string pn = p["name"]?.GetValue<string>() ?? "", pt = p["type"]?.GetValue<string>() ?? "";
            if (!ParameterTypes.Contains(pt)) problems.Add($"{name}: parameter {pn} of type \"{pt}\"");
            // On a repeated name the first type stays in the table, and the later checks use that
            // one.
            if (!parameters.TryAdd(pn, pt)) problems.Add($"{name}: parameter {pn} twice");
        }
        var clips = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in (c["clips"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string cn = clip["name"]?.GetValue<string>() ?? "";
            if (!clips.Add(cn)) problems.Add($"{name}: clip {cn} twice");
            // A missing or non-numeric length becomes 0 and is reported below; keys later than 0 s
            // in that clip are then reported as well.
            double length = clip["length"] is JsonValue lv && lv.GetValueKind() == JsonValueKind.Number ? lv.AsDouble() : 0;
            if (length <= 0) problems.Add($"{name}#{cn}: length {clip["length"]?.ToJsonString()}");
            foreach (var track in (clip["tracks"] as JsonArray ?? []).OfType<JsonObject>())
            {
                string type = track["type"]?.GetValue<string>() ?? "";
                // The keys of an unknown track type are not examined, so such a track gives one
                // problem only.
                if (!TrackTypes.Contains(type)) { problems.Add($"{name}#{cn}: track type \"{type}\""); continue; }
                var keys = (track["keys"] as JsonArray ?? []).OfType<JsonObject>().ToList();
                if (keys.Count == 0) problems.Add($"{name}#{cn}: a {type} track without keys");
                double lastT = double.NegativeInfinity;
                foreach (var k in keys)
                {
                    // A key without a time becomes NaN, which the next line is written to catch.
                    double t = k["t"]?.AsDouble() ?? double.NaN;
                    // The negated comparison matters: every comparison with NaN is false, so t <
                    // lastT would let a missing time through. Equal times are allowed, and 1e-6 s
                    // of slack covers rounding at the clip's end.
                    if (!(t >= lastT) || t > length + 1e-6) problems.Add(Invariant($"{name}#{cn}: {type} key at {t} s"));
                    lastT = t;
                    // Only collected here; the caller decides whether to check that the files
                    // exist.
                    if (type == "sprite") pictures.Add(k["sprite"]?.GetValue<string>() ?? "");
                }
            }
        }
        var states = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in (c["states"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string sn = s["name"]?.GetValue<string>() ?? "";
            if (!states.Add(sn)) problems.Add($"{name}: state {sn} twice");
            // A state may have no clip, but a clip that it names must be one of this controller's.
            if (s["clip"]?.GetValue<string>() is { } clipName && !clips.Contains(clipName)) problems.Add($"{name}: state {sn} plays the missing clip {clipName}");
            // An undeclared parameter yields null from the lookup, so a missing one and one of
            // another type are both reported here.
            if (s["speedParameter"]?.GetValue<string>() is { } sp && parameters.GetValueOrDefault(sp) != "float") problems.Add($"{name}: state {sn} takes its speed from {sp}, not a float parameter");
        }
        if (!states.Contains(c["defaultState"]?.GetValue<string>() ?? "")) problems.Add($"{name}: default state {c["defaultState"]?.ToJsonString()} is not a state");
        foreach (var t in (c["transitions"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string from = t["from"]?.GetValue<string>() ?? "", to = t["to"]?.GetValue<string>() ?? "";
            // "*" is accepted as a source without being a state, but not as a target.
            if (from != "*" && !states.Contains(from)) problems.Add($"{name}: a transition from the missing state {from}");
            if (!states.Contains(to)) problems.Add($"{name}: a transition to the missing state {to}");
            var conditions = (t["conditions"] as JsonArray ?? []).OfType<JsonObject>().ToList();
            // A transition needs at least one condition or an exit time, or nothing would say when
            // it is taken.
            if (conditions.Count == 0 && t["exitTime"] == null) problems.Add($"{name}: a transition {from} -> {to} with neither conditions nor exit time");
            foreach (var k in conditions)
            {
                string p = k["parameter"]?.GetValue<string>() ?? "", mode = k["mode"]?.GetValue<string>() ?? "";
                // The missing parameter is handled first because the next branch needs its type.
                // There, mode "trigger" and type "trigger" must go together: "if" on a trigger is
                // reported, and so is "trigger" on a float.
                if (!parameters.TryGetValue(p, out var pt)) problems.Add($"{name}: {from} -> {to} tests the missing parameter {p}");
                else if (!ConditionModes.Contains(mode) || (mode == "trigger") != (pt == "trigger")) problems.Add($"{name}: {from} -> {to} tests {pt} {p} with mode \"{mode}\"");
            }
        }
        return problems;
    }

    /// <summary>Null when the picture exists as a PNG the engine decodes, else what is wrong (memoised: layouts share pictures).</summary>
    static string? PictureProblem(string path) => pictureProblems.GetOrAdd(path, p =>
    {
        var file = ShippedContent.PathOf(p + ".png");
        if (!File.Exists(file)) return $"{p}.png is missing";
        // Decoding the whole file, not just finding it, also catches a damaged picture and passes
        // on the decoder's own message.
        return Image.TryDecode(File.ReadAllBytes(file), out var error) == null ? $"{p}.png does not decode: {error}" : null;
    });
}
